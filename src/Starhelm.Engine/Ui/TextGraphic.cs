using System.Numerics;
using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Ui;

/// <summary>
/// What every text display shares: a text in its rect with size, colour, alignment, wrapping, best fit between
/// a minimum and maximum size, line spacing and colour tags, laid out in the layout pass when the text, a
/// setting or the rect's size changed. The kinds of display (<see cref="Text"/>, <see cref="TextMesh"/>,
/// <see cref="RichTextLabel"/>) are separate types so code can look for one kind on an object.
/// </summary>
public abstract class TextGraphic : Graphic, IRectLayout
{
    private readonly TextLayout layout = new();
    private readonly TextLayout probe = new();
    private string value = "";
    private string? layoutText;
    private TextSettings settings = new()
    {
        FontSize = 40,
        Alignment = TextAnchor.UpperLeft,
        Wrap = true,
        MinSize = 10,
        MaxSize = 40,
        LineSpacing = 1f,
        RichText = true,
    };

    private bool dirty = true;
    private Vector2 laidOutSize = new(-1, -1);
    private IFontMetrics? laidOutMetrics;
    private float laidOutScale = 1f;

    protected TextGraphic() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set => Set(ref this.value, value ?? "");
    }

    /// <summary>
    /// A longer text to lay out in place of <see cref="Value"/>, of which <see cref="Value"/> is the start: only that
    /// start is drawn, at the places it has in the whole. A typewriter uses it so words never jump lines as they
    /// are typed. Null lays out <see cref="Value"/> itself.
    /// </summary>
    public string? LayoutText
    {
        get => layoutText;
        set => Set(ref layoutText, value);
    }

    public float FontSize
    {
        get => settings.FontSize;
        set => Set(ref settings.FontSize, value);
    }

    public TextAnchor Alignment
    {
        get => settings.Alignment;
        set => Set(ref settings.Alignment, value);
    }

    /// <summary>Breaks lines at the rect's width (otherwise lines run past it).</summary>
    public bool Wrap
    {
        get => settings.Wrap;
        set => Set(ref settings.Wrap, value);
    }

    /// <summary>Chooses the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => settings.BestFit;
        set => Set(ref settings.BestFit, value);
    }

    public float MinSize
    {
        get => settings.MinSize;
        set => Set(ref settings.MinSize, value);
    }

    public float MaxSize
    {
        get => settings.MaxSize;
        set => Set(ref settings.MaxSize, value);
    }

    public float LineSpacing
    {
        get => settings.LineSpacing;
        set => Set(ref settings.LineSpacing, value);
    }

    public bool RichText
    {
        get => settings.RichText;
        set => Set(ref settings.RichText, value);
    }

    public bool TruncateLines
    {
        get => settings.TruncateLines;
        set => Set(ref settings.TruncateLines, value);
    }

    /// <summary>The layout as of the last layout pass.</summary>
    public TextLayout Layout => layout;

    /// <summary>The width and height the text needs at its font size without wrapping (measured now).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var s = settings;
            s.Wrap = false;
            s.BestFit = false;
            s.FontSize *= Engine.TextScale;
            probe.Build(value, s, Engine.FontMetrics, float.MaxValue, float.MaxValue);
            return new Vector2(probe.ContentWidth, probe.ContentHeight);
        }
    }

    private void Set<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue))
            return;
        field = newValue;
        dirty = true;
    }

    public void OnRectLaidOut(RectTransform rect)
    {
        var metrics = Engine.FontMetrics;
        var scale = Engine.TextScale;
        if (!dirty && rect.Size == laidOutSize && ReferenceEquals(metrics, laidOutMetrics) && scale == laidOutScale)
            return;
        layout.Build(LaysOutWhole ? layoutText! : value, settings, metrics, rect.Size.X, rect.Size.Y, scale);
        laidOutSize = rect.Size;
        laidOutMetrics = metrics;
        laidOutScale = scale;
        dirty = false;
    }

    protected override void OnDraw(DrawList list, RectTransform rt, Color color)
    {
        if (value.Length == 0)
            return;
        ref var c = ref list.Add(DrawKind.Text);
        c.Matrix = Matrix3x2.CreateTranslation(rt.Rect.Min) * rt.WorldMatrix;
        c.Size = rt.Size;
        c.Color = color;
        c.Payload = layout;
        c.Tag = SceneObject.Name;
        c.FlipX = Face == FaceVisibility.BackOnly;
        c.VisibleTextLength = LaysOutWhole ? value.Length : 0;
    }

    // Rich-text tags would shift the characters' places between the two texts, so a tagged text lays out the value alone.
    private bool LaysOutWhole => layoutText != null && (!settings.RichText || !layoutText.Contains('<'))
        && layoutText.StartsWith(value, StringComparison.Ordinal);
}
