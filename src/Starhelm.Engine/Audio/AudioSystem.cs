using System.Collections.Concurrent;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.Audio;

/// <summary>
/// The sound device of the run and the clips loaded by asset path ("Sounds/Click" → assets/Sounds/Click.ogg, or
/// .wav), both held by the current <see cref="PlatformContext"/>.
/// </summary>
public static class AudioSystem
{
    private static Dictionary<string, AudioClip?> Clips => PlatformContext.Current.AudioClips;

    // Sound files whose header (their length above all, which takes reading to the end of an Ogg file) is
    // being read on a worker, by file path; each is taken once.
    private static readonly ConcurrentDictionary<string, TaskCompletionSource<SoundFileInfo?>> headersAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading the headers of these sounds, one after the other on a worker, so loading them later (a sound
    /// manager made on the way to the first frame) finds them read. Problems are reported when the clip is loaded,
    /// as without it.
    /// </summary>
    public static void ReadHeadersAhead(IEnumerable<string> assetPaths)
    {
        var files = new List<(string File, TaskCompletionSource<SoundFileInfo?> Header)>();
        foreach (var assetPath in assetPaths)
        {
            if (Platform.Assets.FindSoundFile(assetPath) is not { } file)
                continue;
            var header = new TaskCompletionSource<SoundFileInfo?>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (headersAhead.TryAdd(file, header))
                files.Add((file, header));
        }
        Task.Run(() =>
        {
            foreach (var (file, header) in files)
            {
                try
                {
                    header.SetResult(SoundFileInfo.Read(file));
                }
                catch (Exception e)
                {
                    header.SetException(e);
                }
            }
        });
    }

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
            var info = headersAhead.TryRemove(file, out var ahead) ? ahead.Task.GetAwaiter().GetResult() : SoundFileInfo.Read(file);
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
    internal static void ResetForTests()
    {
        Device = new SilentAudioDevice();
        headersAhead.Clear();
    }
}
