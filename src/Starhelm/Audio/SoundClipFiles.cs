namespace Starhelm.Audio;

/// <summary>Where each clip of the sound manager is stored: "Audio/{file name}" (an .ogg file), the file named after the clip id.</summary>
public static class SoundClipFiles
{
    // The one clip kept under another name: the timeline's highlight tick.
    private static readonly Dictionary<string, string> Renamed = new(StringComparer.OrdinalIgnoreCase)
    {
        ["timelineSpecial"] = "timelineHighlight",
    };

    public static string FileName(string clipId) => Renamed.GetValueOrDefault(clipId, clipId);

    public static string AssetPath(string clipId) => "Audio/" + FileName(clipId);
}
