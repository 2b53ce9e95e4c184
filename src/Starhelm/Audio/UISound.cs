/*
 * Plays an interface sound through the current SoundManager, doing nothing when the component is
 * disabled or destroyed or no manager exists.
 */
using Starhelm.Engine.Audio;
using Starhelm.Engine.Scenes;

namespace Starhelm.Audio;

/// <summary>A sound an interface element plays through the sound manager's effect players.</summary>
public class UISound : Component
{
    public SoundType soundType = SoundType.ClipId;
    public AudioClip? audioClip;
    public string clipId = "guiClick";
    public float volume = 1f;
    public float pitch = 1f;
    public float panStereo;

    public void PlaySound()
    {
        if (!Enabled || IsDestroyed)
            return;
        var manager = SoundManager.Instance;
        if (manager == null)
            return;
        // In ClipId mode each play overwrites audioClip with the looked-up clip; AudioClip mode
        // plays whatever was assigned.
        if (soundType == SoundType.ClipId)
            audioClip = manager.GetClip(clipId);
        manager.PlayFx(audioClip, volume, pitch, panStereo);
    }
}
