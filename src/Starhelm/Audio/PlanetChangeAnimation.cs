using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;

namespace Starhelm.Audio;

/// <summary>The journey animation: it starts from the picture of the place being left.</summary>
public sealed class PlanetChangeAnimation : GenericAnimation
{
    public Image? oldLocation;

    public void PlayAnimation(Sprite? oldLocationSprite, Action? onFinished)
    {
        if (oldLocation != null)
            oldLocation.Sprite = oldLocationSprite;
        PlayAnimation(onFinished);
    }

    public override void Play(Sprite? oldBackground, Action? onFinished) => PlayAnimation(oldBackground, onFinished);
}
