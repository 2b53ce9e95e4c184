/*
 * Runs a command-line tool to its end or to a time limit and returns its exit code and collected
 * text. Run reports a tool that cannot start or takes too long as a Result with exit code -1, not
 * as an exception, so callers need only check Succeeded. Output arrives on other threads, so
 * Append and Text lock the builder they share.
 */
using System.Diagnostics;
using System.Text;

namespace Starhelm.WindowSupport;

/// <summary>Runs the command-line tools that drive an X display (xdotool, import, Xvfb's helpers).</summary>
public static class XTool
{
    public readonly record struct Result(int ExitCode, string Output, string Error)
    {
        public bool Succeeded => ExitCode == 0;
    }

    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // These values are added to the inherited environment or replace entries in it; the other
        // variables stay.
        if (env != null)
        {
            foreach (var (name, value) in env)
                info.Environment[name] = value;
        }
        try
        {
            using var process = Process.Start(info)!;
            var output = new StringBuilder();
            var error = new StringBuilder();
            process.OutputDataReceived += (_, e) => Append(output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(error, e.Data);
            // Both streams are read while the tool runs: a full pipe nobody reads would block it
            // until the time limit.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(timeout ?? DefaultTimeout))
            {
                // Child processes are ended too, and the output gathered so far is still returned.
                process.Kill(entireProcessTree: true);
                return new Result(-1, Text(output), "timed out");
            }
            // The parameterless wait also waits for the output to be read to its end.
            process.WaitForExit();
            return new Result(process.ExitCode, Text(output), Text(error));
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return new Result(-1, "", $"{program} could not start: {e.Message}");
        }
    }

    /// <summary>The full path of <paramref name="program"/> on PATH, or null when it is not installed.</summary>
    public static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    private static void Append(StringBuilder text, string? line)
    {
        // A null line marks the end of the stream.
        if (line == null)
            return;
        lock (text)
            text.AppendLine(line);
    }

    /// <summary>
    /// Trimming removes the line break Append adds after the last line, so a tool that printed
    /// nothing gives an empty string, which GameWindow.Find tests for.
    /// </summary>
    private static string Text(StringBuilder text)
    {
        lock (text)
            return text.ToString().Trim();
    }
}
