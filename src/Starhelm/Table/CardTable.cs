/*
 * Carries the finished widgets from CardTableBuilder to the rules: the builder sets the required
 * properties once, then WireInto copies most of them into the controller's fields and connects the
 * menu button.
 */
using Starhelm.Rules;

namespace Starhelm.Table;

/// <summary>The widgets of a built card table, ready to be handed to the rules.</summary>
public sealed class CardTable
{
    public required GameUIController Hud { get; init; }

    /// <summary>
    /// WireInto doesn't pass this on, because the builder has already set it as the Hud's
    /// currentCardDrawer.
    /// </summary>
    public required CurrentCardDrawer Card { get; init; }

    public required IReadOnlyList<ResourceHolder> Gauges { get; init; }

    public required ResponseHolder LeftResponse { get; init; }

    public required ResponseHolder RightResponse { get; init; }

    public required IReadOnlyList<ModificatorIcon> ModificatorIcons { get; init; }

    public required HudLabel YearLabel { get; init; }

    public required HudLabel CaptainNameLabel { get; init; }

    public required HudLabel CommandTimeLabel { get; init; }

    public required LocationBackground Background { get; init; }

    /// <summary>
    /// Its click already opens the settings through the Hud, so WireInto leaves it alone.
    /// </summary>
    public required Engine.Ui.Button SettingsButton { get; init; }

    public required Engine.Ui.Button MenuButton { get; init; }

    /// <summary>Sets the rules' screen fields; call it before the controller wakes (inside its AddComponent setup).</summary>
    public void WireInto(GameController controller)
    {
        controller.uiController = Hud;
        // The spread builds a new collection in the builder's order: Food, Crew, Metropolis,
        // Planet.
        controller.resourcesHolders = [.. Gauges];
        controller.leftResponse = LeftResponse;
        controller.rightResponse = RightResponse;
        controller.modificatorIcons = [.. ModificatorIcons];
        controller.totalTimeLabel = YearLabel;
        controller.captainNameLabel = CaptainNameLabel;
        controller.captainCommandTimeLabel = CommandTimeLabel;
        controller.locationBackgroundImage = Background;
        // Clearing first keeps a repeated wiring from stacking handlers, but also drops listeners
        // added earlier.
        MenuButton.OnClick.RemoveAllListeners();
        MenuButton.OnClick.AddListener(controller.GoToMenuButtonClicked);
    }
}
