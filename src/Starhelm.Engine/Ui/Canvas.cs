using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Marks the root of a piece of interface. Disabling it hides everything under it and takes it out of hit
/// testing at once, without deactivating the objects (their components keep running), as popups do when hidden.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>False when a disabled canvas is over <paramref name="obj"/> (itself included).</summary>
    public static bool ShownAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && !c.Enabled)
                    return false;
            }
        }
        return true;
    }
}
