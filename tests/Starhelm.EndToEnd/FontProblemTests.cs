using Starhelm.Engine.Core;
using Starhelm.Engine.MonoGame;

namespace Starhelm.EndToEnd;

/// <summary>
/// Fonts that are missing or damaged: one clear message each, and the text still has a font. In the window
/// collection because it runs alone there, and the log it reads is the whole process's.
/// </summary>
[Collection("Window")]
public sealed class FontProblemTests
{
    private sealed class Recorder : ILogSink
    {
        public List<string> Problems { get; } = [];

        public void Write(LogLevel level, string message)
        {
            if (level is LogLevel.Warning or LogLevel.Error)
            {
                lock (Problems)
                    Problems.Add(message);
            }
        }
    }

    [Theory]
    [InlineData("no CJK font", "No font for Chinese and Japanese was found")]
    [InlineData("damaged Latin font", "cannot be loaded")]
    public void A_missing_or_damaged_font_is_named_once_and_the_other_one_serves(string problem, string message)
    {
        var (latin, cjk) = FontLocator.Locate();
        Assert.True(latin != null && cjk != null, "The system fonts are missing: install fonts-noto-core and fonts-noto-cjk.");
        var damaged = Path.GetTempFileName();
        File.WriteAllBytes(damaged, [0, 1, 0, 0, 0, 9, 0, 0, 42, 42, 42, 42]);
        var recorder = new Recorder();
        Log.AddSink(recorder);
        try
        {
            using var fonts = problem == "no CJK font" ? new FontLibrary(latin, null) : new FontLibrary(new FontFile(damaged), cjk);
            Assert.True(fonts.HasFonts);
            Assert.True(fonts.Advance('A', 40) > 10);
            var logged = Assert.Single(recorder.Problems);
            Assert.Contains(message, logged, StringComparison.Ordinal);
            if (problem == "damaged Latin font")
                Assert.Contains(damaged, logged, StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(recorder);
            File.Delete(damaged);
        }
    }
}
