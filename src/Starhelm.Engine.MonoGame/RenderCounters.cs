using System.Runtime.InteropServices;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// What the drawing thread did in the current frame, counted for the frame-times file's detail columns: draw
/// calls, quads and the screen area they cover (overdraw), render-target switches, backdrop blurs made, picture
/// uploads and their bytes, glyphs added to the atlas (copied from the worker or rasterized here). Plain counts
/// on the drawing thread; they cost nothing worth measuring when nobody reads them.
/// </summary>
internal static class RenderCounters
{
    public static int DrawCalls;
    public static int Quads;
    public static double CoveredPixels;
    public static int TargetSwitches;
    public static int BlursMade;
    public static int Uploads;
    public static long UploadBytes;
    public static int GlyphsCopied;
    public static int GlyphsRasterized;
    public static int Commands;
    public static double ScreenPixels;
    public static List<string>? Dump;
    public static double BlurMakeMs;
    public static double BlurDrawMs;

    /// <summary>When set, the renderer waits for the GL at each stage's end so the stages can be timed apart.</summary>
    public static bool Detailed;

    // Timestamps of the draw's stages: pictures uploaded, calls issued, rasterized, shown.
    public static long PicturesAt;
    public static long SubmittedAt;
    public static long RasterizedAt;
    public static long BlittedAt;

    public static void Reset()
    {
        DrawCalls = 0;
        Quads = 0;
        CoveredPixels = 0;
        TargetSwitches = 0;
        BlursMade = 0;
        Uploads = 0;
        UploadBytes = 0;
        GlyphsCopied = 0;
        GlyphsRasterized = 0;
        Commands = 0;
        BlurMakeMs = 0;
        BlurDrawMs = 0;
    }

    private delegate void GlFinish();

    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    private static readonly Lazy<GlFinish?> Finisher = new(() =>
    {
        var lookup = SdlLibrary.Function<GetProcAddress>("SDL_GL_GetProcAddress");
        var address = lookup?.Invoke("glFinish") ?? IntPtr.Zero;
        return address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<GlFinish>(address);
    });

    /// <summary>
    /// Waits until the GL has carried out everything asked of it so far. Only the detailed frame times use it:
    /// it tells the software rasterizer's share of a frame from the time spent issuing the calls.
    /// </summary>
    public static void Finish() => Finisher.Value?.Invoke();

    /// <summary>Finishes the GL's work when detailed, then notes the time.</summary>
    public static long Stage()
    {
        if (Detailed)
            Finish();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }
}
