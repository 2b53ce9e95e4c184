namespace Starhelm.Engine.Audio;

/// <summary>
/// A sound by asset path. Its length comes from the file itself, so play positions and the end of a sound are
/// known with or without a sound device; the device keeps its decoded form in <see cref="DeviceData"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The sound file (Ogg Vorbis or WAV), or "" for a clip made in code (tests).</summary>
    public string FilePath { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>
    /// How loud this clip plays relative to the others on a player (0..1): the files share one level, and the mix
    /// between them (a soft tick beside a popup's chime) is set here, by whoever loads the clip.
    /// </summary>
    public float Level { get; set; } = 1f;

    /// <summary>The device's own data (a decoded sound); the engine never reads it.</summary>
    public object? DeviceData { get; set; }

    public override string ToString() => Name;
}
