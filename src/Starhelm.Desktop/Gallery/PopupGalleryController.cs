/*
 * Builds a list of named samples in Start, where a sample is a popup's type name and a function
 * that opens it through the popup manager. Update moves through the list by timer or by the Right
 * key, and both ways end in Next, which hides the popup before, opens the new one and restarts the
 * clock. Samples that need a death, an achievement or a modificator are added only if the content
 * has one, so a sample's number depends on the content.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Rules.Screen;

namespace Starhelm.Desktop.Gallery;

/// <summary>Opens the popups one after another with sample content, and logs which one is up.</summary>
public sealed class PopupGalleryController : Component
{
    public const float ShowFor = 3.5f;

    /// <summary>
    /// The function runs again whenever its sample comes up, so its popup is fetched and filled
    /// afresh on each round.
    /// </summary>
    private readonly List<(string Name, Func<PopupManager, Popup> Open)> samples = [];
    private Popup? current;
    /// <summary>
    /// Stays -1 until Next first opens a popup, so a step from there lands on sample 0.
    /// </summary>
    private int index = -1;
    private float clock;

    public Text? Caption { get; set; }

    /// <summary>Holds this sample instead of cycling (-1 cycles).</summary>
    public int Hold { get; set; } = -1;

    /// <summary>Holds the sample of this popup type instead (tests name it, so new samples do not shift them).</summary>
    public string? HoldName { get; set; }

    protected override void Start()
    {
        var deaths = GameController.DeathsDeck?.ToList() ?? [];
        var achievements = GameController.AchievementsDeck?.ToList() ?? [];
        var modificators = GameController.ModificatorsDeck?.ToList() ?? [];
        var activable = modificators.Where(m => m.isActivable).ToList();
        // Sample discoveries, in memory only: the gallery never saves.
        foreach (var element in deaths.Take(1).Cast<CollectibleElement>().Concat(achievements.Take(3)).Concat(activable.Take(3))
            .Concat(modificators.Take(1)))
        {
            // The ToList calls above copy the lists, not their elements, so this writes to the
            // decks' own objects.
            element.discoveredYear = 3047;
            element.discoveredBy = "Ilse Varga";
        }
        var texts = Localization.Localization.Current;
        samples.Add(("InfoPopup", m => Show(m.GetPopup<InfoPopup>(), p => p.Show(texts.Get("Card_Ship_Hydro_Blight_1_right_extrainfo"), null))));
        if (modificators.Count > 0)
            samples.Add(("ModificatorUnlockedPopup", m => Show(m.GetPopup<ModificatorUnlockedPopup>(), p => p.Show(modificators[0]))));
        if (achievements.Count > 0)
            samples.Add(("AchievementUnlockedPopup", m => Show(m.GetPopup<AchievementUnlockedPopup>(), p => p.Show(achievements[0]))));
        samples.Add(("NewCardsUnlockedPopup", m => Show(m.GetPopup<NewCardsUnlockedPopup>(), p => p.Show(null))));
        samples.Add(("ResourceInfoPopup", m => Show(m.GetPopup<ResourceInfoPopup>(),
            p => p.Show(ResourceType.Crew, Platform.Assets.LoadSprite("UI/Gauges/Crew_Icon")))));
        samples.Add(("ActivableModificatorsPopup", m => Show(m.GetPopup<ActivableModificatorsPopup>(), p => p.Show())));
        if (activable.Count > 0)
            samples.Add(("ActivableModificatorInfoPopup", m => Show(m.GetPopup<ActivableModificatorInfoPopup>(), p => p.Show(activable[0], true))));
        samples.Add(("SettingsPopup", m => Show(m.GetPopup<SettingsPopup>(), p => p.Show())));
        samples.Add(("ControlsPopup", m => Show(m.GetPopup<ControlsPopup>(), p => p.Show())));
        samples.Add(("EraseSaveConfirmPopup", m => Show(m.GetPopup<EraseSaveConfirmPopup>(), p => p.Show())));
        samples.Add(("CreditsPopup", m => Show(m.GetPopup<CreditsPopup>(), p => p.Show())));
        samples.Add(("ExitConfirmPopup", m => Show(m.GetPopup<ExitConfirmPopup>(), p => p.Show())));
        if (deaths.Count > 0)
        {
            samples.Add(("GameOverPopup", m => Show(m.GetPopup<GameOverPopup>(),
                p => p.Show(deaths[0], DeathCause.Gauge(deaths[0].resource, deaths[0].reason)))));
            samples.Add(("DeathInfoPopup", m => Show(m.GetPopup<DeathInfoPopup>(), p => p.Show(deaths[0]))));
        }
        // Needs two achievements because it shows the second, which was also marked as discovered
        // above.
        if (achievements.Count > 1)
            samples.Add(("AchievementInfoPopup", m => Show(m.GetPopup<AchievementInfoPopup>(), p => p.Show(achievements[1]))));
        if (modificators.Count > 0)
            samples.Add(("ModificatorInfoPopup", m => Show(m.GetPopup<ModificatorInfoPopup>(), p => p.Show(modificators[0]))));
        // A name wins over a number already in Hold. An unknown name gives -1, which means cycling
        // from the first sample.
        if (HoldName != null)
            Hold = samples.FindIndex(sample => sample.Name == HoldName);
        Next(Hold >= 0 ? Hold : 0);
    }

    /// <summary>
    /// Keeping the concrete type T lets the lambda call that popup's own Show with its own
    /// arguments, while the list needs only a Popup back.
    /// </summary>
    private static Popup Show<T>(T popup, Action<T> show) where T : Popup
    {
        show(popup);
        return popup;
    }

    protected override void Update()
    {
        clock += DeltaTime;
        // The key works while a sample is held too; Hold stops only the timer.
        if (Engine.Input.GetKeyDown(Key.Right))
            Next(index + 1);
        else if (Hold < 0 && clock >= ShowFor)
            Next(index + 1);
    }

    private void Next(int next)
    {
        var manager = PopupManager.Instance;
        // Returning here leaves index and clock as they were, so while cycling the overdue timer
        // tries again on the next frame.
        if (manager == null || samples.Count == 0)
            return;
        // The popup may have been closed by hand already, so it is hidden only if still up.
        if (current is { IsShown: true })
            current.Hide();
        // Wraps both ways, also for a Hold past the end: with 16 samples, 16 becomes 0, 17 becomes
        // 1 and -1 becomes 15.
        index = ((next % samples.Count) + samples.Count) % samples.Count;
        clock = 0f;
        var (name, open) = samples[index];
        current = open(manager);
        if (Caption != null)
            Caption.Value = $"{index}: {name}";
        Log.Info($"Popup gallery: {index} {name}.");
    }
}
