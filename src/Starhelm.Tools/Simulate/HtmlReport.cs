/*
 * Turns two finished simulation reports, one for the random and one for the careful player, into
 * an index.html page with inline charts, plus one SVG file per chart. Write is the entry point:
 * the private chart builders first produce the SVG strings, which are saved to disk and then
 * embedded in the page. The builders do no simulation; they reshape figures already held by
 * SimulationReport and pass them to SvgChart. Where a chart compares the players, random comes
 * first and careful second, with name and colour taken from two shared key series.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Starhelm.Content;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Writes the run's page: both players' goals and pictures (lifespans, death causes, gauge ends, the gauges over a
/// command, the founding moments against their windows, cards by times served), each picture also as its own SVG file.
/// </summary>
public static class HtmlReport
{
    /// <summary>
    /// Template with no values: each chart copies it through a with expression and fills in its
    /// own, so the shared instance stays unchanged and the player keeps one name and colour
    /// throughout.
    /// </summary>
    private static readonly SvgChart.Series RandomKey = new("random", [], SvgChart.Palette[0]);
    private static readonly SvgChart.Series CarefulKey = new("careful", [], SvgChart.Palette[1]);

    /// <summary>
    /// Returns the path of index.html. The directory is created when missing, and files of the same
    /// names from an earlier run are overwritten.
    /// </summary>
    public static string Write(string directory, SimulationReport random, SimulationReport careful)
    {
        Directory.CreateDirectory(directory);
        // File serves both as the name on disk and as the link target in the page, so each must be
        // unique here. Building the list first lets the same SVG string go to its own file and
        // into the HTML without drawing it twice.
        var pictures = new List<(string File, string Caption, string Svg)>
        {
            ("lifespans.svg", "How long captains command: share of lives by five-year band.", Lifespans(random, careful)),
            ("death-causes.svg", "What ends a command: share of deaths by cause.", Causes(random, careful)),
            ("gauge-ends.svg", "The eight gauge ends: share of deaths at each bound (goal: at least 2 % each).", GaugeEnds(random, careful)),
            ("trajectory-random.svg", "Random player: mean of each gauge over the years of a command.", Trajectory("Gauges over a command, random player", random)),
            ("trajectory-careful.svg", "Careful player: mean of each gauge over the years of a command.", Trajectory("Gauges over a command, careful player", careful)),
            ("swing.svg", "The threat grows: mean visible gauge change of the chosen answers by decade of command.", Swing(random, careful)),
            ("moments.svg", "Founding moments: years after their reference, median (dot) to 90th percentile (bar), window dashed.", Moments(random, careful)),
            ("cards-served.svg", "Cards by times served, most served first (random player).", Served(random)),
        };
        foreach (var (file, _, svg) in pictures)
            File.WriteAllText(Path.Combine(directory, file), svg);

        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Starhelm balance</title>");
        html.Append("<style>body{font-family:sans-serif;max-width:820px;margin:2em auto;color:#222}table{border-collapse:collapse;margin:1em 0}td,th{border:1px solid #ccc;padding:3px 8px;font-size:13px}.miss{color:#b00020;font-weight:bold}.met{color:#1b7f3b}figure{margin:1.5em 0}figcaption{font-size:13px;color:#555}</style></head><body>");
        html.Append("<h1>Starhelm balance</h1>");
        foreach (var report in new[] { random, careful })
        {
            html.Append(CultureInfo.InvariantCulture, $"<h2>{(report.Careful ? "Careful" : "Random")} player: {report.Captains} captains in {report.Missions} missions</h2>");
            // The P1 format multiplies by 100, so the shares must be fractions: 0.256 prints as
            // 25.6 %. The invariant culture keeps the decimal point the same whatever the
            // machine's locale.
            html.Append(CultureInfo.InvariantCulture, $"<p>Median command {report.LifespanMedian:0.#} years (p10 {report.LifespanP10:0.#}, p90 {report.LifespanP90:0.#}); old age {report.OldAgeShare:P1}, fatal answers {report.FatalShare:P1}, gauges {report.GaugeShare:P1}.</p>");
            html.Append("<table><tr><th>goal</th><th>value</th><th>wanted</th><th></th></tr>");
            foreach (var target in report.Targets)
                html.Append(CultureInfo.InvariantCulture, $"<tr><td>{E(target.Name)}</td><td>{E(target.Value)}</td><td>{E(target.Goal)}</td><td class=\"{(target.Met ? "met" : "miss")}\">{(target.Met ? "met" : "missed")}</td></tr>");
            html.Append("</table>");
            // The list is opened only when at least one of the two collections has an entry, which
            // avoids an empty ul element when the run covered everything.
            if (report.NeverServedWhy.Count > 0 || report.DeathsNeverHappened.Count > 0)
            {
                html.Append("<ul>");
                foreach (var (id, why) in report.NeverServedWhy)
                    html.Append(CultureInfo.InvariantCulture, $"<li>never served: {E(id)}: {E(why)}</li>");
                foreach (var (id, why) in report.DeathsNeverHappened)
                    html.Append(CultureInfo.InvariantCulture, $"<li>never happened: {E(id)}: {E(why)}</li>");
                html.Append("</ul>");
            }
        }
        html.Append("<h2>Pictures</h2>");
        // The SVG goes in unencoded because it is markup that the browser must draw, while the
        // caption is plain text and is encoded. The links are relative, so the page and the SVG
        // files have to stay in the same directory.
        foreach (var (file, caption, svg) in pictures)
            html.Append(CultureInfo.InvariantCulture, $"<figure>{svg}<figcaption>{E(caption)} (<a href=\"{file}\">{file}</a>)</figcaption></figure>");
        html.Append("</body></html>");
        var path = Path.Combine(directory, "index.html");
        File.WriteAllText(path, html.ToString());
        return path;
    }

    private static string Lifespans(SimulationReport random, SimulationReport careful)
    {
        // Both players share one set of bands, sized by the longer maximum so that their bars line
        // up. A maximum of 47 gives 47 / 5 + 1 = 10 bands, the last labelled 45–49.
        var top = Math.Max(random.LifespanMax, careful.LifespanMax);
        var bands = top / 5 + 1;
        var categories = Enumerable.Range(0, bands).Select(b => $"{b * 5}–{b * 5 + 4}").ToList();
        return SvgChart.Bars("Lifespan (years of command)", categories,
            [Histogram(random, bands, RandomKey), Histogram(careful, bands, CarefulKey)], "share of lives", percent: true);
    }

    private static SvgChart.Series Histogram(SimulationReport report, int bands, SvgChart.Series key)
    {
        // Integer division picks the band: 12 years falls in band 2, labelled 10–14. The Min keeps
        // a longer life in the last band instead of running past the array, and the Max(1, ...)
        // below gives zeros rather than NaN when the report has no lives.
        var counts = new double[bands];
        foreach (var years in report.Lifespans)
            counts[Math.Min(bands - 1, years / 5)]++;
        return key with { Values = [.. counts.Select(c => c / Math.Max(1, report.Lifespans.Length))] };
    }

    private static string Causes(SimulationReport random, SimulationReport careful)
    {
        // These labels are also the keys that Shares looks up in DeathReasons, so the first two
        // must be spelled as MissionRecorder.CauseName writes them. A label that matches no key
        // draws as zero instead of failing.
        var causes = new List<string> { "old age", "fatal answer" };
        causes.AddRange(SimulationReport.GaugeEndNames);
        return SvgChart.Bars("Death causes", causes,
            [Shares(random, causes, RandomKey), Shares(careful, causes, CarefulKey)], "share of deaths", percent: true);
    }

    /// <summary>
    /// Divides each cause's count by the number of captains: 30 deaths among 200 captains gives
    /// 0.15. The cast prevents integer division, and the Max covers a report without captains.
    /// </summary>
    private static SvgChart.Series Shares(SimulationReport report, List<string> causes, SvgChart.Series key) =>
        key with { Values = [.. causes.Select(c => report.DeathReasons.GetValueOrDefault(c) / (double)Math.Max(1, report.Captains))] };

    private static string GaugeEnds(SimulationReport random, SimulationReport careful)
    {
        // The values are taken from GaugeEnds as they stand, without dividing again. The indexer
        // throws on a missing key, so both reports must hold an entry for each name, even when no
        // death happened there.
        var ends = SimulationReport.GaugeEndNames.ToList();
        return SvgChart.Bars("The eight gauge ends", ends,
            [RandomKey with { Values = [.. ends.Select(e => random.GaugeEnds[e])] }, CarefulKey with { Values = [.. ends.Select(e => careful.GaugeEnds[e])] }],
            "share of deaths", percent: true);
    }

    private static string Trajectory(string title, SimulationReport report)
    {
        // Years past the last captain who lived them are left out, not drawn at zero.
        var years = Math.Min(MissionRecord.TrackedYears - 1, report.LifespanMax);
        // Year 0 counts as a point, hence the + 1: a longest command of 40 years gives 41 points,
        // 0 to 40. The Take below must use the same count so that each line has as many values as
        // there are x positions.
        var xs = Enumerable.Range(0, years + 1).Select(y => (double)y).ToList();
        var series = Enum.GetValues<ResourceType>().Select((r, i) =>
            new SvgChart.Series(r.ToString(), [.. report.GaugeTrajectories[i].Take(years + 1)], SvgChart.Palette[i + 2 < SvgChart.Palette.Length ? i + 2 : i])).ToList();
        // The four assignments replace the palette colours picked above, going by position in the
        // ResourceType order. Reordering the enum would move the colours to other gauges, and
        // fewer than four gauges would throw.
        series[0] = series[0] with { Colour = "#e9c46a" };
        series[1] = series[1] with { Colour = "#2a9d8f" };
        series[2] = series[2] with { Colour = "#8a5cf6" };
        series[3] = series[3] with { Colour = "#e76f51" };
        return SvgChart.Lines(title, xs, series, "years of command", "mean gauge", yMax: 100);
    }

    private static string Swing(SimulationReport random, SimulationReport careful)
    {
        // Ten labels, 0–9 to 90–99, match the Take(10) on the values; a later slot, for commands
        // of 100 years or more, is not drawn.
        var decades = Enumerable.Range(0, 10).Select(d => $"{d * 10}–{d * 10 + 9}").ToList();
        return SvgChart.Bars("Gauge swing per answer by decade of command", decades,
            [RandomKey with { Values = [.. random.SwingByDecade.Take(10).Select(Finite)] }, CarefulKey with { Values = [.. careful.SwingByDecade.Take(10).Select(Finite)] }],
            "mean |change|");
    }

    /// <summary>
    /// Turns NaN and infinity into 0, so a decade whose mean has no finite value shows as an empty
    /// bar instead of putting an unusable number into the chart.
    /// </summary>
    private static double Finite(double value) => double.IsFinite(value) ? value : 0;

    private static string Moments(SimulationReport random, SimulationReport careful)
    {
        // The random report decides which moments appear and in what order. The careful one is
        // read by the same key and throws if it lacks it. Each row lists random before careful,
        // matching the order of the keys passed to Ranges.
        var rows = random.Moments.Select(p =>
        {
            var other = careful.Moments[p.Key];
            var after = p.Value.Moment.After ?? "start";
            return ($"{p.Key} (after {after})", (double)p.Value.Moment.WithinYears,
                (IReadOnlyList<(double, double, double)>)[(p.Value.Figures.Median, p.Value.Figures.P90, p.Value.Figures.NeverShare),
                    (other.Figures.Median, other.Figures.P90, other.Figures.NeverShare)]);
        }).ToList();
        return SvgChart.Ranges("Founding moments against their windows", rows, [RandomKey, CarefulKey], "years after the reference moment");
    }

    private static string Served(SimulationReport report)
    {
        var counts = report.Served.Values.OrderByDescending(v => v).Select(v => (double)v).ToList();
        var labels = report.Served.Keys.ToList();
        return SvgChart.Bars($"Cards by times served ({counts.Count} cards)", labels, [RandomKey with { Values = counts }], "times served");
    }

    /// <summary>
    /// Applied to names, reasons and captions, in which a character such as &lt; or &amp; would
    /// otherwise be read as markup.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);
}
