using System.Diagnostics;
using Starhelm.WindowSupport;

namespace Starhelm.EndToEnd;

/// <summary>
/// A laptop's 1366×768 screen with a real window manager (openbox) on it, for the tests of what a window
/// manager decides: frames, full screen, placement. Its own Xvfb, so the other window tests keep their bare one.
/// </summary>
public sealed class ManagedScreen : IDisposable
{
    public const int Width = 1366;
    public const int Height = 768;

    private readonly Process? openbox;

    public ManagedScreen()
    {
        if (MissingReason != null)
            return;
        Server = new XServer(XDisplay.StartXvfb($"{Width}x{Height}"));
        var info = new ProcessStartInfo(XTool.Which("openbox")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--sm-disable");
        info.Environment["DISPLAY"] = Server.Display;
        openbox = Process.Start(info)!;
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        openbox.OutputDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        openbox.ErrorDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        openbox.BeginOutputReadLine();
        openbox.BeginErrorReadLine();
        if (!Poll.Until(() => WindowProperties.WindowManagerRuns(Server.Display), TimeSpan.FromSeconds(20), TimeSpan.FromMilliseconds(50),
                () => openbox.HasExited))
            throw new InvalidOperationException($"openbox did not start on {Server.Display} ({(openbox.HasExited ? "exited " + openbox.ExitCode : "still starting")}): {string.Join(" | ", said)}");
    }

    /// <summary>Why these tests cannot run here, or null.</summary>
    public static string? MissingReason =>
        XServer.MissingReason ?? (XTool.Which("openbox") == null ? "openbox is not installed (the openbox package)." : null)
            ?? (XTool.Which("Xvfb") == null ? "Xvfb is not installed (the xvfb package)." : null);

    public XServer Server { get; } = null!;

    public void Dispose()
    {
        if (openbox is { HasExited: false })
        {
            openbox.Kill();
            openbox.WaitForExit(5000);
        }
        openbox?.Dispose();
        Server?.Dispose();
    }
}
