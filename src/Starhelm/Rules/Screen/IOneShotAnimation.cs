using Starhelm.Engine.Rendering;

namespace Starhelm.Rules.Screen;

/// <summary>
/// The root component of an animation template ("ShipIntro", "ShipOutAnimation", "PlanetChangeAnimation", the
/// new-cards animation): play it once and hear when it ends.
/// </summary>
public interface IOneShotAnimation
{
    /// <summary>
    /// Starts the animation. <paramref name="oldBackground"/> is the picture of the place being left (journeys
    /// only). <paramref name="onFinished"/> runs once at the end; the animation removes itself afterwards.
    /// </summary>
    void Play(Sprite? oldBackground, Action? onFinished);
}
