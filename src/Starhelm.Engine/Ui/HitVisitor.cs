using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Hit testing over the draw-order walk: the last graphic that catches the point wins, as it is drawn on top.
/// Content groups that let the pointer through hold for their object's later components and its subtree.
/// </summary>
internal struct HitVisitor : IDrawOrderVisitor
{
    public Vector2 Point;
    public bool GroupsBlock;
    public Graphic? Best;

    public readonly int Enter(SceneObject obj) => GroupsBlock ? 1 : 0;

    public void Visit(Component component)
    {
        switch (component)
        {
            case ContentGroup g when g.IsActiveAndEnabled:
                GroupsBlock = g.IgnoreParentGroups ? g.BlocksRaycasts : GroupsBlock && g.BlocksRaycasts;
                break;
            case Graphic graphic when GroupsBlock && graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.HitTest(Point)
                && RectMask.PointVisible(graphic.SceneObject, Point):
                Best = graphic;
                break;
        }
    }

    public readonly void VisitAfterChildren(Component component)
    {
    }

    // Siblings see the groups of the parent, not those of the object just left.
    public void Leave(SceneObject obj, int entered) => GroupsBlock = entered != 0;
}
