using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Rendering;

/// <summary>What <see cref="DrawOrderWalker"/> calls on every object it reaches, in draw order.</summary>
internal interface IDrawOrderVisitor
{
    /// <summary>An object is reached; what this returns is handed back to <see cref="Leave"/> (state to restore for its siblings).</summary>
    int Enter(SceneObject obj);

    /// <summary>Each component of the object, in order, before its children.</summary>
    void Visit(Component component);

    /// <summary>Each component of the object, in order, after its children.</summary>
    void VisitAfterChildren(Component component);

    void Leave(SceneObject obj, int entered);
}
