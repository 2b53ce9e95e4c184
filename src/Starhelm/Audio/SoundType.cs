namespace Starhelm.Audio;

/// <summary>How a <see cref="UISound"/> names its sound.</summary>
public enum SoundType
{
    AudioClip = 0,
    ClipId = 1,
}
