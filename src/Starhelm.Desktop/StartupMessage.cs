using System.Runtime.InteropServices;
using Starhelm.Engine.Core;

namespace Starhelm.Desktop;

/// <summary>
/// A message the player must see before any window opens: a system message box, and always the console and
/// the log. Scripts and tests set STARHELM_MESSAGES_TO_LOG=1 so nothing waits for a click.
/// </summary>
public static class StartupMessage
{
    public const string ToLogVariable = "STARHELM_MESSAGES_TO_LOG";

    private const uint InformationFlag = 0x40;

    /// <summary>Shows <paramref name="text"/> (in the player's language) and logs <paramref name="logLine"/>.</summary>
    public static void Show(string text, string logLine)
    {
        Log.Error(logLine);
        Console.Error.WriteLine(text);
        if (Environment.GetEnvironmentVariable(ToLogVariable) == "1")
            return;
        try
        {
            if (!NativeLibrary.TryLoad(SdlLibraryName, typeof(StartupMessage).Assembly, null, out var library))
                return;
            var show = Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(NativeLibrary.GetExport(library, "SDL_ShowSimpleMessageBox"));
            show(InformationFlag, "Starhelm", text, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Log.Warning($"No message box could be shown ({e.Message}); the message is in the console and the log.");
        }
    }

    private static string SdlLibraryName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);
}
