using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Shared opacity and interactivity for everything under an object: opacities multiply down the tree, and a
/// group that is not interactable makes every button and slider under it ignore the player (it still catches
/// the pointer, so nothing behind it is clicked). With <see cref="BlocksRaycasts"/> off the pointer passes through.
/// </summary>
public sealed class ContentGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the walk up the tree: groups above this one do not count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the opacities of the groups over <paramref name="obj"/> (itself included); 0 under a disabled canvas.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        var counting = true;
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { Enabled: false })
                    return 0f;
                if (counting && components[i] is ContentGroup g && g.IsActiveAndEnabled)
                {
                    alpha *= g.Alpha;
                    // Groups further up no longer count, but a hidden canvas up there still hides this.
                    counting = !g.IgnoreParentGroups;
                }
            }
        }
        return alpha;
    }

    /// <summary>False when a group over <paramref name="obj"/> is not interactable.</summary>
    public static bool InteractableAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ContentGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }

    /// <summary>False when a group over <paramref name="obj"/> lets the pointer through.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ContentGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.BlocksRaycasts)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}
