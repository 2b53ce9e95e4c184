/*
 * Runs one external program to its end and returns its exit code with both output streams. A
 * program that cannot start or overruns its time is reported as exit code -1 with the reason in
 * Error, so callers check the result instead of catching.
 */
using System.Diagnostics;
using System.Text;

namespace Starhelm.EndToEnd;

/// <summary>Runs the command-line tools the window tests drive the desktop with (xdotool, import).</summary>
public static class Tools
{
    public readonly record struct Result(int ExitCode, string Output, string Error);

    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (env != null)
        {
            foreach (var (k, v) in env)
                info.Environment[k] = v;
        }
        try
        {
            using var p = Process.Start(info)!;
            var output = new StringBuilder();
            var error = new StringBuilder();
            // Both streams are drained by events while the program runs, since a full pipe would
            // block it. A null Data marks the end of a stream.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit((int)(timeout ?? TimeSpan.FromSeconds(30)).TotalMilliseconds))
            {
                p.Kill(true);
                return new Result(-1, output.ToString(), "timed out");
            }
            // The timed wait can return before the last output events have run; this one without a
            // limit also waits for both streams to end.
            p.WaitForExit();
            return new Result(p.ExitCode, output.ToString().Trim(), error.ToString().Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return new Result(-1, "", $"{program} could not start: {e.Message}");
        }
    }
}
