using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Ui;

/// <summary>
/// Lays a text out in a box from glyph metrics: colour tags, wrapping (at spaces, and between any two CJK
/// characters except before closing or after opening punctuation), best fit between a minimum and maximum
/// size, line spacing and alignment. Runs only when something changed; buffers are kept between runs.
/// </summary>
public sealed class TextLayout
{
    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    private PositionedGlyph[] glyphs = new PositionedGlyph[64];
    private Line[] lines = new Line[8];
    private int glyphCount;
    private int lineCount;

    /// <summary>The text as drawn: colour tags removed.</summary>
    public string PlainText { get; private set; } = "";

    public ReadOnlySpan<PositionedGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    /// <summary>The size the text was laid out at (the best-fit result when best fit is on).</summary>
    public float FontSize { get; private set; }

    public int LineCount => lineCount;

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineAdvance { get; private set; }

    /// <summary>The widest line and the height of all lines.</summary>
    public float ContentWidth { get; private set; }

    public float ContentHeight { get; private set; }

    /// <summary>The text of one laid-out line (tests and diagnostics).</summary>
    public string LineText(int index)
    {
        var line = lines[index];
        if (line.End <= line.Start)
            return "";
        var first = glyphs[line.Start];
        var last = glyphs[line.End - 1];
        return PlainText.Substring(first.TextIndex, last.TextIndex + last.TextLength - first.TextIndex);
    }

    /// <summary>
    /// Lays the text out. Returns nothing; read the glyphs, lines and size afterwards. <paramref name="scale"/>
    /// is the player's text size: the text grows by it as far as the box has room (best fit searches up to its
    /// maximum times the scale), and never ends up smaller than it would at 1.
    /// </summary>
    public void Build(string text, in TextSettings settings, IFontMetrics metrics, float boxWidth, float boxHeight, float scale = 1f)
    {
        Parse(text ?? "", settings.RichText);
        var size = settings.FontSize;
        if (settings.BestFit)
        {
            size = LargestFitting(metrics, settings, boxWidth, boxHeight, settings.MinSize, settings.MaxSize * MathF.Max(1f, scale));
        }
        else if (scale > 1f)
        {
            // A fixed size grows where the box holds it, else to the largest whole size that still fits.
            var wanted = settings.FontSize * scale;
            BreakLines(metrics, wanted, settings, boxWidth);
            size = Fits(boxWidth, boxHeight) ? wanted : LargestFitting(metrics, settings, boxWidth, boxHeight, settings.FontSize, wanted);
        }
        BreakLines(metrics, size, settings, boxWidth);
        Place(settings, boxWidth, boxHeight);
    }

    /// <summary>The largest whole size from <paramref name="minSize"/> to <paramref name="maxSize"/> at which the text fits; the minimum when none does.</summary>
    private float LargestFitting(IFontMetrics metrics, in TextSettings settings, float boxWidth, float boxHeight, float minSize, float maxSize)
    {
        var low = (int)MathF.Ceiling(MathF.Max(1, minSize));
        var high = (int)MathF.Floor(MathF.Max(low, maxSize));
        var size = settings.BestFit ? low : minSize;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            BreakLines(metrics, mid, settings, boxWidth);
            if (Fits(boxWidth, boxHeight))
            {
                size = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return size;
    }

    private bool Fits(float boxWidth, float boxHeight) => ContentHeight <= boxHeight + 0.01f && MaxLineWidth() <= boxWidth + 0.01f;

    private void Parse(string text, bool rich)
    {
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
        var color = Color.White;
        var tagged = false;
        var plain = rich ? new System.Text.StringBuilder(text.Length) : null;
        glyphCount = 0;
        for (var i = 0; i < text.Length;)
        {
            if (rich && text[i] == '<')
            {
                var open = RichText.MatchOpenTag(text, i, out var tagColor);
                if (open > 0)
                {
                    if (depth < stack.Length)
                        stack[depth] = color;
                    depth++;
                    color = tagColor;
                    tagged = true;
                    i += open;
                    continue;
                }
                var close = RichText.MatchCloseTag(text, i);
                if (close > 0 && depth > 0)
                {
                    depth--;
                    color = depth < stack.Length ? stack[depth] : Color.White;
                    tagged = depth > 0;
                    i += close;
                    continue;
                }
            }
            var length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = length == 2 ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            if (glyphCount == glyphs.Length)
                Array.Resize(ref glyphs, glyphs.Length * 2);
            ref var g = ref glyphs[glyphCount++];
            g = default;
            g.Codepoint = codepoint;
            g.TextIndex = plain?.Length ?? i;
            g.TextLength = length;
            g.Color = color;
            g.Tagged = tagged;
            plain?.Append(text, i, length);
            i += length;
        }
        PlainText = plain?.ToString() ?? text;
    }

    private void BreakLines(IFontMetrics metrics, float size, in TextSettings settings, float boxWidth)
    {
        FontSize = size;
        LineAdvance = metrics.LineHeight(size) * settings.LineSpacing;
        lineCount = 0;
        for (var i = 0; i < glyphCount; i++)
            glyphs[i].Advance = glyphs[i].Codepoint == '\n' ? 0 : metrics.Advance(glyphs[i].Codepoint, size);

        var paragraphStart = 0;
        while (true)
        {
            var paragraphEnd = paragraphStart;
            while (paragraphEnd < glyphCount && glyphs[paragraphEnd].Codepoint != '\n')
                paragraphEnd++;
            BreakParagraph(paragraphStart, paragraphEnd, settings.Wrap, boxWidth);
            if (paragraphEnd >= glyphCount)
                break;
            paragraphStart = paragraphEnd + 1;
        }
        ContentWidth = MaxLineWidth();
        ContentHeight = lineCount * LineAdvance;
    }

    /// <summary>
    /// Breaks one paragraph (no forced breaks inside). When greedy breaking leaves a last line of one word (in
    /// CJK, under three characters), the same number of lines is chosen again so that their lengths are as even
    /// as possible without that orphan; where no such choice exists (a word wider than the line), greedy stays.
    /// </summary>
    private void BreakParagraph(int start, int end, bool wrap, float boxWidth)
    {
        var first = lineCount;
        BreakGreedy(start, end, wrap, boxWidth);
        var count = lineCount - first;
        if (wrap && count >= 2 && IsOrphan(lines[lineCount - 1].Start, lines[lineCount - 1].End))
            BreakBalanced(start, end, count, boxWidth, first);
    }

    private void BreakBalanced(int start, int end, int count, float limit, int first)
    {
        // Where a line may start: the paragraph's start and every break opportunity.
        var starts = new List<int> { start };
        for (var i = start + 1; i < end; i++)
        {
            if (CanBreakBefore(i))
                starts.Add(i);
        }
        var m = starts.Count;
        var prefix = new float[end - start + 1];
        for (var i = start; i < end; i++)
            prefix[i - start + 1] = prefix[i - start] + glyphs[i].Advance;
        float Width(int from, int to)
        {
            while (to > from && glyphs[to - 1].Codepoint == ' ')
                to--;
            return prefix[to - start] - prefix[from - start];
        }
        // best[l, a]: the least cost of setting the text from starts[a] to the end in l lines; next[l, a] the following line's start.
        var best = new float[count + 1, m + 1];
        var next = new int[count + 1, m + 1];
        for (var l = 0; l <= count; l++)
        {
            for (var a = 0; a <= m; a++)
                best[l, a] = float.PositiveInfinity;
        }
        for (var a = 0; a < m; a++)
        {
            var width = Width(starts[a], end);
            if (width <= limit + 0.01f && !IsOrphan(starts[a], end))
                best[1, a] = (limit - width) * (limit - width);
        }
        for (var l = 2; l <= count; l++)
        {
            for (var a = 0; a < m; a++)
            {
                for (var b = a + 1; b < m; b++)
                {
                    var width = Width(starts[a], starts[b]);
                    if (width > limit + 0.01f)
                        break;
                    var cost = (limit - width) * (limit - width) + best[l - 1, b];
                    if (cost < best[l, a])
                    {
                        best[l, a] = cost;
                        next[l, a] = b;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best[count, 0]))
            return;
        lineCount = first;
        var at = 0;
        for (var l = count; l > 1; l--)
        {
            AddLine(starts[at], starts[next[l, at]]);
            at = next[l, at];
        }
        AddLine(starts[at], end);
    }

    private void BreakGreedy(int paragraphStart, int paragraphEnd, bool wrap, float limit)
    {
        var start = paragraphStart;
        while (true)
        {
            var width = 0f;
            var breakAt = -1;
            var end = start;
            for (; end < paragraphEnd; end++)
            {
                var c = glyphs[end].Codepoint;
                if (end > start && CanBreakBefore(end))
                    breakAt = end;
                if (wrap && c != ' ' && width + glyphs[end].Advance > limit + 0.01f && end > start)
                {
                    if (breakAt > start)
                        end = breakAt;
                    else if (end - 1 > start && NoLineStart(glyphs[end].Codepoint))
                        end--; // a word wider than the line: still never start a line with closing punctuation
                    break;
                }
                width += glyphs[end].Advance;
            }
            AddLine(start, end);
            if (end >= paragraphEnd)
                return;
            // The spaces where a line was broken are not carried to the next line.
            start = end;
            while (start < paragraphEnd && glyphs[start].Codepoint == ' ')
                start++;
            if (start >= paragraphEnd)
                return;
        }
    }

    // A last line that reads as left over: a single word, or in Chinese and Japanese fewer than three characters.
    private bool IsOrphan(int start, int end)
    {
        var characters = 0;
        var wide = false;
        var breakInside = false;
        for (var i = start; i < end; i++)
        {
            var c = glyphs[i].Codepoint;
            if (c == ' ')
                continue;
            characters++;
            wide |= ApproximateFontMetrics.IsWide(c);
            if (i > start && CanBreakBefore(i))
                breakInside = true;
        }
        return characters > 0 && (!breakInside || (wide && characters < 3));
    }

    private void AddLine(int start, int end)
    {
        if (lineCount == lines.Length)
            Array.Resize(ref lines, lines.Length * 2);
        // Spaces at a line's end hang past the edge and are not measured.
        var measuredEnd = end;
        while (measuredEnd > start && glyphs[measuredEnd - 1].Codepoint == ' ')
            measuredEnd--;
        var width = 0f;
        for (var i = start; i < measuredEnd; i++)
            width += glyphs[i].Advance;
        lines[lineCount++] = new Line { Start = start, End = end, Width = width };
    }

    private float MaxLineWidth()
    {
        var max = 0f;
        for (var i = 0; i < lineCount; i++)
            max = MathF.Max(max, lines[i].Width);
        return max;
    }

    private bool CanBreakBefore(int index)
    {
        var previous = glyphs[index - 1].Codepoint;
        var current = glyphs[index].Codepoint;
        if (previous == ' ' && current != ' ')
            return true;
        var wide = ApproximateFontMetrics.IsWide(current) || ApproximateFontMetrics.IsWide(previous);
        if (!wide || current == ' ')
            return false;
        return !NoLineStart(current) && !NoLineEnd(previous);
    }

    // Closing punctuation and small kana never begin a line; opening brackets never end one.
    private static bool NoLineStart(int c) => "、。，．！？：；）」』】〉》〕ー…・ぁぃぅぇぉっゃゅょァィゥェォッャュョ!?,.:;)]}%".Contains((char)c);

    private static bool NoLineEnd(int c) => "（「『【〈《〔([{".Contains((char)c);

    private void Place(in TextSettings settings, float boxWidth, float boxHeight)
    {
        var anchor = (int)settings.Alignment;
        var column = anchor % 3;
        var row = anchor / 3;
        var shown = lineCount;
        if (settings.TruncateLines && LineAdvance > 0)
            shown = Math.Min(lineCount, Math.Max(0, (int)MathF.Floor((boxHeight + 0.01f) / LineAdvance)));
        var blockHeight = shown * LineAdvance;
        var top = row switch
        {
            0 => boxHeight,
            1 => (boxHeight + blockHeight) / 2f,
            _ => blockHeight,
        };
        for (var l = 0; l < lineCount; l++)
        {
            var line = lines[l];
            var x = column switch
            {
                0 => 0f,
                1 => (boxWidth - line.Width) / 2f,
                _ => boxWidth - line.Width,
            };
            var lineTop = top - l * LineAdvance;
            for (var i = line.Start; i < line.End; i++)
            {
                ref var g = ref glyphs[i];
                g.X = x;
                g.LineTop = lineTop;
                g.Visible = l < shown && g.Codepoint != ' ' && g.Codepoint != '\n' && g.Codepoint != '\t';
                x += g.Advance;
            }
        }
        // Line breaks themselves draw nothing.
        for (var i = 0; i < glyphCount; i++)
        {
            if (glyphs[i].Codepoint == '\n')
                glyphs[i].Visible = false;
        }
    }
}
