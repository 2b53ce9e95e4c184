using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Timeline;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.App;

/// <summary>
/// Keeps the new-captain band on the captain in command, who is named only at the moment of the death, in the
/// language chosen now.
/// </summary>
public sealed class SuccessorLabels : Component
{
    public Text? nameLabel;
    public Text? saluteLabel;

    private string shownName = "\0";

    protected override void OnEnable()
    {
        L10n.OnLanguageChanged += LanguageChanged;
        Refresh();
    }

    protected override void OnDisable() => L10n.OnLanguageChanged -= LanguageChanged;

    // The same captain in another language: written again.
    private void LanguageChanged(string language)
    {
        shownName = "\0";
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var name = GameController.CaptainName;
        if (ReferenceEquals(name, shownName))
            return;
        shownName = name;
        var texts = L10n.Current;
        if (nameLabel != null)
            nameLabel.Value = texts.Get("captain_name_template").Replace("{0}", name, StringComparison.Ordinal).ToUpperInvariant();
        if (saluteLabel != null)
            saluteLabel.Value = SuccessionLine.For(name, GameController.CaptainNumber - 1);
    }
}
