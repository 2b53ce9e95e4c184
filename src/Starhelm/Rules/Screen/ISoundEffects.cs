namespace Starhelm.Rules.Screen;

/// <summary>The sound manager's effect players, by clip id (see <see cref="SoundClipIds"/>).</summary>
public interface ISoundEffects
{
    /// <summary>A one-shot; <paramref name="panStereo"/> picks the player across the stereo field. Unknown ids play nothing.</summary>
    void PlayFx(string clipId, float volumeScale = 1f, float pitch = 1f, float panStereo = 0f);
}
