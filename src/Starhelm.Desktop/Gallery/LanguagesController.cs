/*
 * Switches the language of a screen of labelled boxes and logs the texts that do not fit. A number
 * key or a call to Switch sets the language; Show then refreshes the title, card text and button
 * colours and schedules CheckFit for the next frame, when the new texts have been laid out. Sweep
 * runs once, early on, and tries many texts in each language by laying out the labels itself. Both
 * judge a label with Misfit. The boxes, buttons and texts are filled in from outside.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Table;
using static Starhelm.Ui.Theme;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Desktop.Gallery;

/// <summary>Switches the language of the language gallery and points out every label whose text does not fit.</summary>
public sealed class LanguagesController : Component
{
    private static readonly Color Overflow = Color.FromHex("#7a1f2b");
    private static readonly Color Chosen = Color.FromHex("#2f5563");

    /// <summary>
    /// Update casts the index of the pressed key to SupportedLanguage, so the order here must
    /// follow the values of that enum.
    /// </summary>
    private static readonly Key[] NumberKeys =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8];

    /// <summary>
    /// The frame from which CheckFit is due, or -1 when no check is pending. Another Show before
    /// then simply moves it on.
    /// </summary>
    private long checkAtFrame = -1;

    /// <summary>
    /// Ties a text key to the widgets that show it. Label is set after construction; until then
    /// CheckFit and Sweep pass the box over.
    /// </summary>
    public sealed class Box(string key, SceneObject o, Image background, Text caption)
    {
        public string Key { get; } = key;

        public SceneObject Object { get; } = o;

        public Image Background { get; } = background;

        public Text Caption { get; } = caption;

        public Text? Label { get; set; }

        /// <summary>The size the label is drawn at when its text fits without help.</summary>
        public float DesignSize { get; set; }
    }

    public Text? Title { get; set; }

    public Text? CardText { get; set; }

    public string CardKey { get; set; } = "";

    /// <summary>Boxes that hold one of many texts in the game (any card, any death): each is tried in every language.</summary>
    public List<(Box Box, string Prefix, string Suffix, Func<string, string> Shape)> SweepBoxes { get; } = [];

    private bool swept;

    public List<Box> Boxes { get; } = [];

    public List<(SupportedLanguage Language, Image Image)> LanguageButtons { get; } = [];

    public static string Code(SupportedLanguage language) => language switch
    {
        SupportedLanguage.Spanish => "ES",
        SupportedLanguage.French => "FR",
        SupportedLanguage.German => "DE",
        SupportedLanguage.Portuguese => "PT",
        SupportedLanguage.Italian => "IT",
        SupportedLanguage.Chinese => "ZH",
        SupportedLanguage.Japanese => "JA",
        _ => "EN",
    };

    public void Switch(SupportedLanguage language)
    {
        // Must come before Show, which reads both the language and the card text from the current
        // localization.
        L10n.Current.SetLanguage(language);
        Log.Info($"Languages: switched to {L10n.Current.Language}.");
        Show();
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        for (var i = 0; i < NumberKeys.Length; i++)
        {
            if (Engine.Input.GetKeyDown(NumberKeys[i]))
                Switch((SupportedLanguage)i);
        }
        // Sweep measures against the rects of the labels, so it waits until the first frames have
        // given them their sizes.
        if (!swept && Engine.FrameCount >= 2)
        {
            swept = true;
            Sweep();
        }
        if (checkAtFrame >= 0 && Engine.FrameCount >= checkAtFrame)
        {
            checkAtFrame = -1;
            CheckFit();
        }
    }

    private void Show()
    {
        var language = L10n.Current.Language;
        if (Title != null)
            Title.Value = $"Languages · {language} · keys 1–8";
        if (CardText != null)
            CardText.Value = TypewriterMarkup.PlainText(L10n.Current.Get(CardKey));
        foreach (var (l, image) in LanguageButtons)
            image.Color = l.ToString() == language ? Chosen : Panel;
        // The texts changed this frame; they are laid out at its end.
        checkAtFrame = Engine.FrameCount + 1;
    }

    /// <summary>Marks and logs the labels whose text runs out of its box or breaks inside a word.</summary>
    private void CheckFit()
    {
        var language = L10n.Current.Language;
        var misfits = 0;
        foreach (var box in Boxes)
        {
            if (box.Label?.SceneObject.Transform is not RectTransform rect)
                continue;
            var problem = Misfit(box.Label, rect);
            box.Background.Color = problem == null ? Panel : Overflow;
            if (problem == null)
            {
                // The text fits, but only because it was shrunk. A drop of more than half a unit
                // from the design size is logged and not counted as a misfit.
                if (box.Label.Layout.FontSize < box.DesignSize - 0.5f)
                {
                    Log.Info($"Languages: '{box.Key}' in {language} is drawn at {box.Label.Layout.FontSize:0} instead of {box.DesignSize:0}.");
                }
                continue;
            }
            misfits++;
            Log.Warning($"Languages: '{box.Key}' does not fit in {language} ({problem}, size {box.Label.Layout.FontSize:0}).");
        }
        Log.Info($"Languages: {language} checked, {misfits} of {Boxes.Count} labels do not fit.");
    }

    /// <summary>
    /// Tries every text of the swept kinds in every language in its box, with the real font and each language's
    /// fitting, and logs those that do not fit; the language shown before is put back.
    /// </summary>
    private void Sweep()
    {
        var tables = L10n.Current;
        var shown = tables.Language;
        var keys = tables.Keys.ToList();
        var misfits = 0;
        var tried = 0;
        var tight = 0;
        foreach (var language in L10n.SupportedLanguages)
        {
            tables.SetLanguage(language);
            foreach (var (box, prefix, suffix, shape) in SweepBoxes)
            {
                if (box.Label?.SceneObject.Transform is not RectTransform rect)
                    continue;
                // Kept because the trial texts below overwrite what the label shows.
                var before = box.Label.Value;
                var smallest = float.MaxValue;
                var smallestKey = "";
                foreach (var key in keys)
                {
                    // An empty suffix matches each key with the prefix, so keys containing "_desc"
                    // are then left out; a box that wants those has to name its suffix.
                    if (!key.StartsWith(prefix, StringComparison.Ordinal) || !key.EndsWith(suffix, StringComparison.Ordinal)
                        || (suffix.Length == 0 && key.Contains("_desc", StringComparison.Ordinal)))
                        continue;
                    var text = tables.Get(key);
                    box.Label.Value = shape(text);
                    // Lays the text out at once. The regular layout comes at the end of the frame,
                    // too late for the size read below.
                    box.Label.OnRectLaidOut(rect);
                    tried++;
                    if (box.Label.Layout.FontSize < smallest)
                        (smallest, smallestKey) = (box.Label.Layout.FontSize, key);
                    // A text with a problem counts as a misfit. One that fits but already stands
                    // at the label's minimum size counts as tight, since a longer version could
                    // not shrink any further.
                    if (Misfit(box.Label, rect) is { } problem)
                    {
                        misfits++;
                        Log.Warning($"Languages: '{key}' does not fit the {box.Key} box in {language} ({problem}, size {box.Label.Layout.FontSize:0}).");
                    }
                    else if (box.Label.BestFit && box.Label.Layout.FontSize <= box.Label.MinSize)
                    {
                        tight++;
                        Log.Info($"Languages: '{key}' only fits the {box.Key} box in {language} at the smallest size ({box.Label.Layout.FontSize:0}).");
                    }
                }
                Log.Info($"Languages: in {language} the {box.Key} box goes down to size {smallest:0} (for '{smallestKey}', its range {box.Label.MinSize:0}-{box.Label.MaxSize:0}).");
                box.Label.Value = before;
                // Lays out the restored text as well, so that Layout does not keep the result of
                // the last trial.
                box.Label.OnRectLaidOut(rect);
            }
        }
        // The remembered language is a name and not an enum value, so it goes back through the
        // property instead of SetLanguage.
        tables.Language = shown;
        Log.Info($"Languages: swept {tried} texts in every language, {misfits} do not fit, {tight} only at the smallest size.");
    }

    /// <summary>
    /// Returns a description of the first problem found, or null when the text fits. Height is
    /// tested first, then width, then each pair of neighbouring lines. Half a unit of tolerance
    /// absorbs rounding: 100.4 in a box of 100 passes, 100.6 does not.
    /// </summary>
    public static string? Misfit(TextGraphic text, RectTransform rect)
    {
        var layout = text.Layout;
        var size = rect.Size;
        if (layout.ContentHeight > size.Y + 0.5f)
            return $"{layout.LineCount} lines, {layout.ContentHeight:0} high in {size.Y:0}";
        if (layout.ContentWidth > size.X + 0.5f)
            return $"{layout.ContentWidth:0} wide in {size.X:0}";
        for (var i = 0; i + 1 < layout.LineCount; i++)
        {
            var line = layout.LineText(i);
            var next = layout.LineText(i + 1);
            // These marks belong to the word before them, so a line must not start with one.
            if (next.Length > 0 && ";:!?»".Contains(next[0], StringComparison.Ordinal))
                return $"\"{next[0]}\" starts line {i + 2}";
            // Letters on both sides of a break mean that it split a word: "cap" followed by "tain"
            // is reported, while "the " followed by "captain" passes thanks to its trailing space.
            // The test therefore depends on LineText keeping that space. Wide characters are
            // exempt, as Chinese and Japanese lines may break between them.
            if (line.Length > 0 && next.Length > 0 && char.IsLetter(line[^1]) && char.IsLetter(next[0])
                && !ApproximateFontMetrics.IsWide(line[^1]) && !ApproximateFontMetrics.IsWide(next[0]))
                return $"a word broken at line {i + 1}: \"{line}|{next}\"";
        }
        return null;
    }
}
