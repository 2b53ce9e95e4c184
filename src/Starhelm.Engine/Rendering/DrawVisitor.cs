using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Rendering;

/// <summary>
/// The draw pass over the draw-order walk: every enabled drawable fills the list. When asked, it also notes the
/// objects that drew while their transform had never been laid out (what they drew sits at the origin).
/// </summary>
internal struct DrawVisitor : IDrawOrderVisitor
{
    public DrawList List;
    public bool CheckPlacement;
    public SceneObject? FirstUnplaced;
    public int UnplacedObjects;
    private SceneObject? lastNoted;

    public readonly int Enter(SceneObject obj) => 0;

    public void Visit(Component component)
    {
        if (component is not IDrawable drawable || !component.IsEnabledCallbackActive)
            return;
        var before = List.Count;
        drawable.Draw(List);
        if (CheckPlacement && List.Count > before)
            Note(component.SceneObject);
    }

    public void VisitAfterChildren(Component component)
    {
        if (component is not IDrawAfterChildren drawable || !component.IsEnabledCallbackActive)
            return;
        var before = List.Count;
        drawable.DrawAfterChildren(List);
        if (CheckPlacement && List.Count > before)
            Note(component.SceneObject);
    }

    public readonly void Leave(SceneObject obj, int entered)
    {
    }

    private void Note(SceneObject obj)
    {
        if (obj.Transform.IsLaidOut || ReferenceEquals(obj, lastNoted))
            return;
        lastNoted = obj;
        FirstUnplaced ??= obj;
        UnplacedObjects++;
    }
}
