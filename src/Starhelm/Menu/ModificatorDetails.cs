using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Menu;

/// <summary>
/// Under the modificator strip: what the selected modificator does, whether it can be had now (locked, ready,
/// in force, or recharging with the years left), and which decision brings it.
/// </summary>
public sealed class ModificatorDetails : Component
{
    public const string LockedKey = "mod_state_locked";
    public const string AvailableKey = "mod_state_available";
    public const string ActiveKey = "mod_state_active";
    public const string RechargingKey = "mod_state_recharging";
    public const string RechargingOneYearKey = "mod_state_recharging_one";
    public const string UnlockedByKey = "mod_unlock_hint";
    public const string UnlockedInStoryKey = "mod_unlock_hint_story";
    public const string UndiscoveredDescriptionKey = "mod_undiscovered_desc";

    public ModificatorsScreen? screen;
    public Text? description;
    public Text? state;
    public Text? unlockHint;

    private ModificatorButton? shown;

    protected override void OnEnable()
    {
        L10n.OnLanguageChanged += LanguageChanged;
        shown = null;
    }

    protected override void OnDisable() => L10n.OnLanguageChanged -= LanguageChanged;

    private void LanguageChanged(string language) => shown = null;

    // The selection changes on a snap, an arrow or a drag; the texts are written only when it does.
    protected override void Update()
    {
        var current = screen?.currentModificator;
        if (current == shown)
            return;
        shown = current;
        Show(current?.Modificator);
    }

    public void Show(Modificator? modificator)
    {
        var texts = L10n.Current;
        if (modificator == null)
        {
            SetText(description, "");
            SetText(state, "");
            SetText(unlockHint, "");
            return;
        }
        SetText(description, modificator.IsDiscovered ? modificator.Description : texts.Get(UndiscoveredDescriptionKey));
        SetText(state, StateText(modificator, GameController.TotalTime, GameController.ActiveModificators.Contains(modificator),
            GameController.CanActivateModificator(modificator)));
        SetText(unlockHint, UnlockText(modificator, GameController.CardsDeck));
    }

    /// <summary>Locked until discovered; then in force, ready, or recharging with the years it still needs.</summary>
    public static string StateText(Modificator modificator, int year, bool active, bool canActivate)
    {
        var texts = L10n.Current;
        if (!modificator.IsDiscovered)
            return texts.Get(LockedKey);
        if (active)
            return texts.Get(ActiveKey);
        var yearsLeft = YearsLeft(modificator, year);
        if (canActivate || yearsLeft <= 0)
            return texts.Get(AvailableKey);
        if (yearsLeft == 1)
            return texts.Get(RechargingOneYearKey);
        return texts.Get(RechargingKey).Replace("{0}", yearsLeft.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
    }

    /// <summary>The years until its last use and its cooldown have run out (0 or less: none).</summary>
    public static long YearsLeft(Modificator modificator, int year) =>
        (long)modificator.lastUsed + modificator.duration + modificator.cooldown - year;

    /// <summary>Names the character whose decision brings the modificator, from the first card that unlocks it.</summary>
    public static string UnlockText(Modificator modificator, CardsDeck? cards)
    {
        var texts = L10n.Current;
        var card = cards?.FirstOrDefault(c => Unlocks(c.leftActionEffects, modificator.id) || Unlocks(c.rightActionEffects, modificator.id));
        if (card == null || card.character == Card.NoCharacter)
            return texts.Get(UnlockedInStoryKey);
        return texts.Get(UnlockedByKey).Replace("{0}", card.CharacterName, StringComparison.Ordinal);
    }

    private static bool Unlocks(OrderedDictionary<Card.CardEffectType, object?>? effects, string id) =>
        effects != null && effects.TryGetValue(Card.CardEffectType.UnlocksModificator, out var value) && value as string == id;

    private static void SetText(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }
}
