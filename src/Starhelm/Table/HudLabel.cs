using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Table;

/// <summary>A HUD text the rules write and pulse (year, captain, years in command).</summary>
public sealed class HudLabel : Component, IHudLabel
{
    public Text? label;

    /// <summary>
    /// The translation whose "{0}" the rules fill in ("Captain {0}"), when they write this label that way; a
    /// language switch then writes the same value into the new language's template.
    /// </summary>
    public string? templateKey;

    // The value put into the template the last time the rules wrote the label, or null when it did not fit it.
    private string? templateValue;

    protected override void Awake() => label ??= GetComponent<Text>();

    protected override void OnEnable() => L10n.OnLanguageChanged += LanguageChanged;

    protected override void OnDisable() => L10n.OnLanguageChanged -= LanguageChanged;

    public string Text
    {
        get => label?.Value ?? "";
        set
        {
            if (label != null)
                label.Value = value ?? "";
            templateValue = templateKey == null ? null : ValueIn(L10n.Current.Get(templateKey), value ?? "");
        }
    }

    public float Scale
    {
        get => Transform.LocalScale.X;
        set => Transform.LocalScale = new Vector3(value, value, 1f);
    }

    private void LanguageChanged(string language)
    {
        if (templateKey == null || templateValue == null || label == null)
            return;
        label.Value = L10n.Current.Get(templateKey).Replace("{0}", templateValue, StringComparison.Ordinal);
    }

    /// <summary>What stands for "{0}" in <paramref name="text"/> written from <paramref name="template"/>, or null.</summary>
    internal static string? ValueIn(string template, string text)
    {
        var at = template.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0)
            return null;
        var prefix = template[..at];
        var suffix = template[(at + 3)..];
        if (text.Length < prefix.Length + suffix.Length || !text.StartsWith(prefix, StringComparison.Ordinal)
            || !text.EndsWith(suffix, StringComparison.Ordinal))
            return null;
        return text[prefix.Length..^suffix.Length];
    }
}
