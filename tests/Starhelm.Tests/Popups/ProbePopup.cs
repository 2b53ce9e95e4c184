/*
 * Registers a template for a popup with nothing but a frame, whose animation type, hide time and
 * destroy-on-hide flag are chosen by the test.
 */
using Starhelm.Engine.Assets;
using Starhelm.Popups;

namespace Starhelm.Tests.Popups;

/// <summary>A bare popup for the framework tests, with its template set up per test.</summary>
public sealed class ProbePopup : Popup
{
    public int Made { get; set; }

    public static int Builds { get; set; }

    public static void Register(AssetLoader assets, Popup.AnimationType type, float hideTime = FadeTime, bool destroyOnHide = false) =>
        assets.RegisterTemplate("UI/Popups/ProbePopup", parent =>
        {
            var popup = PopupLayout.Frame<ProbePopup>(parent, 400, out _);
            popup.animationType = type;
            popup.animationTime = hideTime;
            popup.destroyOnHide = destroyOnHide;
            // Runs on each build, not at registration, so a reused popup keeps its number and
            // Builds counts real constructions.
            popup.Made = ++Builds;
            return popup.SceneObject;
        });
}
