using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Engine.Rendering;

/// <summary>
/// The one walk of the scenes in draw order, used by drawing and by hit testing so that what is hit first is
/// always what is drawn on top: the roots of the active and the kept scene stably sorted by sort order, then
/// depth first, each object's components before its children and again after them. Inactive and destroyed
/// objects are left out, and so is everything under a disabled <see cref="Canvas"/>. The visitor is a struct
/// passed by reference so a walk allocates nothing.
/// </summary>
internal sealed class DrawOrderWalker
{
    private readonly Engine engine;
    private readonly List<SceneObject> roots = [];
    private bool walking;

    public DrawOrderWalker(Engine engine) => this.engine = engine;

    public void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IDrawOrderVisitor
    {
        // The root list is shared; a walk begun from inside another (a hit test inside a draw) would clobber it.
        if (walking)
            throw new InvalidOperationException("The draw order is walked from inside a walk of it.");
        walking = true;
        try
        {
            roots.AddRange(engine.ActiveScene.Roots);
            roots.AddRange(engine.KeptScene.Roots);
            // Stable by sort order; insertion sort keeps equal orders as they stand and allocates nothing.
            for (var i = 1; i < roots.Count; i++)
            {
                var item = roots[i];
                var j = i - 1;
                while (j >= 0 && roots[j].SortOrder > item.SortOrder)
                {
                    roots[j + 1] = roots[j];
                    j--;
                }
                roots[j + 1] = item;
            }
            for (var i = 0; i < roots.Count; i++)
                Visit(roots[i], ref visitor);
        }
        finally
        {
            roots.Clear();
            walking = false;
        }
    }

    private static void Visit<TVisitor>(SceneObject obj, ref TVisitor visitor) where TVisitor : struct, IDrawOrderVisitor
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || HasDisabledCanvas(obj))
            return;
        var entered = visitor.Enter(obj);
        // Counts are read on every turn: what a visit adds (a broken draw creating a child) is walked too.
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            visitor.Visit(components[i]);
        var children = obj.ChildrenList;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], ref visitor);
        for (var i = 0; i < components.Count; i++)
            visitor.VisitAfterChildren(components[i]);
        visitor.Leave(obj, entered);
    }

    private static bool HasDisabledCanvas(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { Enabled: false })
                return true;
        }
        return false;
    }
}
