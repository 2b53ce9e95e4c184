using Starhelm.Engine.Core;

namespace Starhelm.Engine.Audio;

/// <summary>
/// The sound device of the run and the clips loaded by asset path ("Sounds/Click" → assets/Sounds/Click.ogg, or
/// .wav), both held by the current <see cref="PlatformContext"/>.
/// </summary>
public static class AudioSystem
{
    private static Dictionary<string, AudioClip?> Clips => PlatformContext.Current.AudioClips;

    /// <summary>The host sets the real device; silence until then (and in tests).</summary>
    public static IAudioDevice Device
    {
        get => PlatformContext.Current.AudioDevice;
        set => PlatformContext.Current.AudioDevice = value;
    }

    /// <summary>The clip at an asset path, or null when there is no such sound or it cannot be read.</summary>
    public static AudioClip? LoadClip(string assetPath)
    {
        if (Clips.TryGetValue(assetPath, out var cached))
            return cached;
        AudioClip? clip = null;
        var file = Platform.Assets.FindSoundFile(assetPath);
        if (file != null)
            clip = LoadFile(assetPath, file);
        else
            Platform.Assets.ReportMissingSound(assetPath);
        Clips[assetPath] = clip;
        return clip;
    }

    /// <summary>A clip from an Ogg Vorbis or WAV file, prepared on the current device.</summary>
    public static AudioClip? LoadFile(string name, string file)
    {
        try
        {
            var info = SoundFileInfo.Read(file);
            if (info is not { } sound)
            {
                Log.Warning($"The sound {file} (\"{name}\") is neither Ogg Vorbis nor WAV, or it is damaged; it stays silent.");
                return null;
            }
            var clip = new AudioClip(name, file, sound.Length);
            return Device.Prepare(clip) ? clip : null;
        }
        catch (IOException e)
        {
            Log.Warning($"The sound {file} (\"{name}\") cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Silence and no clips (tests only).</summary>
    internal static void ResetForTests() => Device = new SilentAudioDevice();
}
