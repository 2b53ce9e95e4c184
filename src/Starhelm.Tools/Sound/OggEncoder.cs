using System.Diagnostics;

namespace Starhelm.Tools.Sound;

/// <summary>
/// Makes the shipped .ogg files from the WAV intermediates with vorbis-tools' <c>oggenc</c>. The stream serial is
/// fixed per clip (Ogg encoders pick a random one), so with the pinned encoder version the same WAV gives the
/// same bytes.
/// </summary>
public static class OggEncoder
{
    /// <summary>Vorbis quality: 4 is about 128 kbit/s for stereo, transparent for this material.</summary>
    public const int Quality = 4;

    public const string Program = "oggenc";

    /// <summary>A stable serial from the clip id (FNV-1a), so it does not depend on the run.</summary>
    public static int Serial(string id)
    {
        var hash = 2166136261u;
        foreach (var c in id)
            hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7fffffff);
    }

    /// <summary>Encodes one file; returns an error message, or null on success.</summary>
    public static string? Encode(string wavPath, string oggPath, string id)
    {
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-Q", "-q", Quality.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--serial", Serial(id).ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", oggPath, wavPath })
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{Program} failed on {wavPath}: {errors.Result.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return $"{Program} is not installed (Debian: apt-get install vorbis-tools); the WAV files are in {Path.GetDirectoryName(wavPath)}";
        }
    }

    /// <summary>Draws a spectrogram of a WAV file with sox; returns an error message, or null.</summary>
    public static string? Spectrogram(string wavPath, string pngPath, string title)
    {
        var start = new ProcessStartInfo("sox") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { wavPath, "-n", "remix", "-", "spectrogram", "-x", "1600", "-y", "513", "-z", "90", "-t", title, "-o", pngPath })
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"sox failed on {wavPath}: {errors.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "sox is not installed: no spectrograms";
        }
    }
}
