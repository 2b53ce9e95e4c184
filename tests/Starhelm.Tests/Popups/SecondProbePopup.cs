/*
 * Registers a template whose factory builds a framed popup under the given parent, turns its
 * animation off and hands back the popup's scene object.
 */
using Starhelm.Engine.Assets;
using Starhelm.Popups;

namespace Starhelm.Tests.Popups;

/// <summary>Another bare popup, for two popups open at once.</summary>
public sealed class SecondProbePopup : Popup
{
    public static void Register(AssetLoader assets) =>
        assets.RegisterTemplate("UI/Popups/SecondProbePopup", parent =>
        {
            var popup = PopupLayout.Frame<SecondProbePopup>(parent, 400, out _);
            popup.animationType = AnimationType.NotAnimated;
            return popup.SceneObject;
        });
}
