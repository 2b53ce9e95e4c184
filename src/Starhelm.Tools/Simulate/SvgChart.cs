/*
 * Builds bar, line and range charts as SVG strings. Bars, Lines and Ranges all work the same way:
 * Begin opens a StringBuilder with background, title and legend, marks are appended in paint
 * order, and End closes the root element and returns the text. Bars and Lines share the fixed plot
 * area drawn by Axes and scaled by Y, while Ranges sets its own height and draws its own axis. The
 * builder is the only state passed along, so calls do not affect each other.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Starhelm.Tools.Simulate;

/// <summary>
/// Small charts drawn as SVG text: grouped bars, horizontal bars, lines and ranges against a window. Our own, so
/// the tool needs no plotting library and nothing clashes with the game's graphics libraries.
/// </summary>
public static class SvgChart
{
    public const int Width = 760;
    public const int Height = 360;
    /// <summary>
    /// The margins leave a plot of 676 by 236 pixels inside 760 by 360. The deep bottom margin
    /// makes room for the slanted category labels and the x label.
    /// </summary>
    private const int Left = 64;
    private const int Right = 20;
    private const int Top = 40;
    private const int Bottom = 84;

    public static readonly string[] Palette = ["#2a9d8f", "#e76f51", "#264653", "#e9c46a", "#8a5cf6", "#6c757d"];

    /// <summary>One named row of values with its colour.</summary>
    public sealed record Series(string Name, IReadOnlyList<double> Values, string Colour);

    public static string Bars(string title, IReadOnlyList<string> categories, IReadOnlyList<Series> series, string yLabel, bool percent = false)
    {
        var svg = Begin(title, series);
        // DefaultIfEmpty keeps Max from throwing when there are no values; NiceMax then turns the
        // 0 into an axis of 0 to 1.
        var max = NiceMax(series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        // The grid goes in before the bars because SVG paints in document order, so later elements
        // cover earlier ones.
        Axes(svg, max, yLabel, percent);
        var plotWidth = Width - Left - Right;
        var slot = plotWidth / (double)Math.Max(1, categories.Count);
        // Bars fill 80% of a slot, leaving 10% free on either side. With 4 categories and 2 series
        // a slot is 169 wide and a bar 67.6.
        var barWidth = slot * 0.8 / Math.Max(1, series.Count);
        // Thins the labels to at most 16: 40 categories give ceil(2.5) = 3, so every third one is
        // labelled.
        var labelEvery = Math.Max(1, (int)Math.Ceiling(categories.Count / 16.0));
        for (var c = 0; c < categories.Count; c++)
        {
            for (var s = 0; s < series.Count; s++)
            {
                // A series shorter than the category list counts as 0 for the rest instead of
                // failing.
                var value = c < series[s].Values.Count ? series[s].Values[c] : 0;
                var h = Y(0, max) - Y(value, max);
                var x = Left + c * slot + slot * 0.1 + s * barWidth;
                svg.Append(Invariant($"<rect x=\"{x:0.#}\" y=\"{Y(value, max):0.#}\" width=\"{Math.Max(0.5, barWidth - 1):0.#}\" height=\"{h:0.#}\" fill=\"{series[s].Colour}\"><title>{Escape(series[s].Name)} {Escape(categories[c])}: {Format(value, percent)}</title></rect>"));
            }
            if (c % labelEvery == 0)
            {
                var cx = Left + c * slot + slot / 2;
                // The text ends at the slot's centre and turns about that same point, so a long
                // name hangs down to the left of its slot.
                svg.Append(Invariant($"<text x=\"{cx:0.#}\" y=\"{Height - Bottom + 16}\" font-size=\"11\" text-anchor=\"end\" transform=\"rotate(-35 {cx:0.#} {Height - Bottom + 16})\">{Escape(categories[c])}</text>"));
            }
        }
        return End(svg);
    }

    public static string Lines(string title, IReadOnlyList<double> xs, IReadOnlyList<Series> series, string xLabel, string yLabel, double? yMax = null)
    {
        var svg = Begin(title, series);
        // NaN and infinity are left out here so they cannot spoil the scale. A given yMax is used
        // as it is, without rounding, which lets several charts share one scale.
        var max = yMax ?? NiceMax(series.SelectMany(s => s.Values).Where(double.IsFinite).DefaultIfEmpty(0).Max());
        Axes(svg, max, yLabel, percent: false);
        // The last x sets the right edge and 0 sits at the left edge, so xs must ascend from 0 or
        // above.
        var xMax = xs.Count == 0 ? 1 : xs[^1];
        double X(double x) => Left + x / Math.Max(1e-9, xMax) * (Width - Left - Right);
        for (var t = 0; t <= 5; t++)
        {
            var x = xMax * t / 5;
            svg.Append(Invariant($"<text x=\"{X(x):0.#}\" y=\"{Height - Bottom + 18}\" font-size=\"11\" text-anchor=\"middle\">{x:0}</text>"));
        }
        svg.Append(Invariant($"<text x=\"{Left + (Width - Left - Right) / 2}\" y=\"{Height - 18}\" font-size=\"12\" text-anchor=\"middle\">{Escape(xLabel)}</text>"));
        foreach (var s in series)
        {
            var points = new StringBuilder();
            for (var i = 0; i < xs.Count && i < s.Values.Count; i++)
            {
                // A skipped point leaves no gap: the polyline joins its neighbours directly.
                if (!double.IsFinite(s.Values[i]))
                    continue;
                points.Append(Invariant($"{X(xs[i]):0.#},{Y(s.Values[i], max):0.#} "));
            }
            // Plain interpolation is enough here, since only strings go in and the coordinates
            // were already formatted.
            svg.Append($"<polyline points=\"{points.ToString().TrimEnd()}\" fill=\"none\" stroke=\"{s.Colour}\" stroke-width=\"2.5\"/>");
        }
        return End(svg);
    }

    /// <summary>One row per moment: each player's median to 90th percentile as a bar, the window as a dashed line.</summary>
    public static string Ranges(string title, IReadOnlyList<(string Name, double Window, IReadOnlyList<(double Median, double P90, double Never)> Players)> rows,
        IReadOnlyList<Series> legend, string xLabel)
    {
        // Grows by 44 pixels a row: 3 rows give 242, with the axis at 192 and its label at 226.
        var height = Top + 30 + rows.Count * 44 + 40;
        var svg = Begin(title, legend, height);
        var labelWidth = 280;
        // The windows count towards the maximum too, so a dashed line stays on the scale even when
        // it lies beyond every P90.
        var max = NiceMax(rows.SelectMany(r => r.Players.Select(p => p.P90).Append(r.Window)).DefaultIfEmpty(1).Max());
        double X(double v) => labelWidth + v / max * (Width - labelWidth - Right);
        var axisY = Top + 20 + rows.Count * 44;
        for (var t = 0; t <= 5; t++)
        {
            var v = max * t / 5;
            svg.Append(Invariant($"<line x1=\"{X(v):0.#}\" y1=\"{Top + 14}\" x2=\"{X(v):0.#}\" y2=\"{axisY}\" stroke=\"#dddddd\"/><text x=\"{X(v):0.#}\" y=\"{axisY + 16}\" font-size=\"11\" text-anchor=\"middle\">{v:0}</text>"));
        }
        svg.Append(Invariant($"<text x=\"{X(max / 2):0.#}\" y=\"{axisY + 34}\" font-size=\"12\" text-anchor=\"middle\">{Escape(xLabel)}</text>"));
        for (var r = 0; r < rows.Count; r++)
        {
            var y = Top + 24 + r * 44;
            // Splits at the first " (" and drops the space: "Launch (early)" becomes "Launch" and
            // "(early)". Without a match the whole name stays on the first line.
            var (name, reference) = rows[r].Name.IndexOf(" (", StringComparison.Ordinal) is var cut and > 0 ? (rows[r].Name[..cut], rows[r].Name[(cut + 1)..]) : (rows[r].Name, "");
            svg.Append(Invariant($"<text x=\"{labelWidth - 8}\" y=\"{y + 10}\" font-size=\"12\" text-anchor=\"end\">{Escape(name)}</text>"));
            svg.Append(Invariant($"<text x=\"{labelWidth - 8}\" y=\"{y + 25}\" font-size=\"10\" fill=\"#666666\" text-anchor=\"end\">{Escape(reference)}</text>"));
            svg.Append(Invariant($"<line x1=\"{X(rows[r].Window):0.#}\" y1=\"{y - 2}\" x2=\"{X(rows[r].Window):0.#}\" y2=\"{y + 34}\" stroke=\"#333333\" stroke-width=\"2\" stroke-dasharray=\"5 3\"><title>window {rows[r].Window:0} years</title></line>"));
            for (var p = 0; p < rows[r].Players.Count; p++)
            {
                var (median, p90, never) = rows[r].Players[p];
                var py = y + p * 16;
                // Players take legend colours by position, starting over when they outnumber the
                // entries; the legend must not be empty if a row has players.
                var colour = legend[p % legend.Count].Colour;
                // The minimum width of 2 keeps the bar visible when median and P90 coincide. The
                // never share appears only in the tooltip.
                svg.Append(Invariant($"<rect x=\"{X(median):0.#}\" y=\"{py + 2}\" width=\"{Math.Max(2, X(p90) - X(median)):0.#}\" height=\"11\" fill=\"{colour}\" opacity=\"0.55\"><title>median {median:0.#}, p90 {p90:0.#}, never {never:P0}</title></rect>"));
                svg.Append(Invariant($"<circle cx=\"{X(median):0.#}\" cy=\"{py + 7.5}\" r=\"4.5\" fill=\"{colour}\"/>"));
            }
        }
        return End(svg);
    }

    private static StringBuilder Begin(string title, IReadOnlyList<Series> legend, int height = Height)
    {
        var svg = new StringBuilder();
        svg.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" viewBox=\"0 0 {Width} {height}\" font-family=\"DejaVu Sans, Noto Sans, Arial, sans-serif\">"));
        svg.Append(Invariant($"<rect width=\"{Width}\" height=\"{height}\" fill=\"#ffffff\"/>"));
        svg.Append(Invariant($"<text x=\"{Left}\" y=\"22\" font-size=\"16\">{Escape(title)}</text>"));
        // The legend is laid out from the right edge backwards, last entry first, so it reads in
        // series order and ends at the margin.
        var lx = Width - Right;
        for (var i = legend.Count - 1; i >= 0; i--)
        {
            // Text is not measured: 8 pixels a character is an estimate, plus 30 for swatch and
            // gaps, so a 5-letter name takes 70.
            var w = 30 + legend[i].Name.Length * 8;
            lx -= w;
            svg.Append(Invariant($"<rect x=\"{lx}\" y=\"12\" width=\"12\" height=\"12\" fill=\"{legend[i].Colour}\"/><text x=\"{lx + 16}\" y=\"22\" font-size=\"12\">{Escape(legend[i].Name)}</text>"));
        }
        return svg;
    }

    /// <summary>
    /// The max must be the one the caller passes to Y for its data, or the tick labels will not
    /// match the marks.
    /// </summary>
    private static void Axes(StringBuilder svg, double max, string yLabel, bool percent)
    {
        for (var t = 0; t <= 4; t++)
        {
            var v = max * t / 4;
            svg.Append(Invariant($"<line x1=\"{Left}\" y1=\"{Y(v, max):0.#}\" x2=\"{Width - Right}\" y2=\"{Y(v, max):0.#}\" stroke=\"#e5e5e5\"/>"));
            svg.Append(Invariant($"<text x=\"{Left - 6}\" y=\"{Y(v, max) + 4:0.#}\" font-size=\"11\" text-anchor=\"end\">{Format(v, percent)}</text>"));
        }
        svg.Append(Invariant($"<line x1=\"{Left}\" y1=\"{Top}\" x2=\"{Left}\" y2=\"{Height - Bottom}\" stroke=\"#555555\"/><line x1=\"{Left}\" y1=\"{Height - Bottom}\" x2=\"{Width - Right}\" y2=\"{Height - Bottom}\" stroke=\"#555555\"/>"));
        svg.Append(Invariant($"<text x=\"14\" y=\"{(Top + Height - Bottom) / 2}\" font-size=\"12\" text-anchor=\"middle\" transform=\"rotate(-90 14 {(Top + Height - Bottom) / 2})\">{Escape(yLabel)}</text>"));
    }

    private static string End(StringBuilder svg) => svg.Append("</svg>").ToString();

    /// <summary>
    /// SVG y grows downwards, so 0 maps to 276 and max to 40; 50 of 200 gives 276 - 0.25 * 236 =
    /// 217. The floor on max avoids dividing by zero.
    /// </summary>
    private static double Y(double value, double max) => Height - Bottom - value / Math.Max(1e-9, max) * (Height - Top - Bottom);

    /// <summary>A round top for the axis: a short step (1, 1.5, 2, 2.5, 3, 4, 5, 6, 8) times a power of ten, at or above the largest value.</summary>
    public static double NiceMax(double value)
    {
        if (value <= 0)
            return 1;
        // The power of ten at or below the value: 230 gives 100, and the first step to reach it is
        // 2.5, so the axis ends at 250.
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (var step in new[] { 1.0, 1.5, 2.0, 2.5, 3.0, 4.0, 5.0, 6.0, 8.0, 10.0 })
        {
            if (step * magnitude >= value)
                return step * magnitude;
        }
        return 10 * magnitude;
    }

    /// <summary>
    /// The percent format multiplies by 100 itself, so values are passed as fractions: 0.256 prints
    /// as 25.6%.
    /// </summary>
    private static string Format(double value, bool percent) =>
        percent ? value.ToString("0.#%", CultureInfo.InvariantCulture) : value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Names and titles go through here because a bare &amp; or &lt; would make the SVG invalid
    /// XML.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is set. A string parameter
    /// would arrive already formatted in the current culture, where a decimal comma would break
    /// coordinates.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
