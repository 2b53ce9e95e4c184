/*
 * Checks the widgets around the card: gauges with their hints and fills, answer labels,
 * modificator slots and the fading of the HUD. The tests call a widget directly, step the world
 * and read back positions, colours and fill amounts. Many first set a starting value with animate:
 * false, then start the animated change under test, because the outcome depends on where the
 * animation begins. Running fills are counted in the static GaugeAnimations.AnimatingCount, which
 * has to return to 0 when they end or are cut short. Popups are replaced by RecordingScreenPopups,
 * so a click can be checked by what it asked for.
 */
using System.Numerics;
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;
using Starhelm.Rules.Screen;
using Starhelm.Services;
using Starhelm.Table;

namespace Starhelm.Tests.Table;

/// <summary>
/// The fill count and AppConfig.Instance are static, so these tests must not run beside others that
/// use them.
/// </summary>
[Collection("GlobalState")]
public sealed class HudWidgetTests : IDisposable
{
    /// <summary>
    /// Without a controller no card is played, so the gauges move by the tests' own calls.
    /// </summary>
    private readonly TableWorld world = new(withController: false);

    /// <summary>
    /// Gives the newly built widgets one frame before a test touches them.
    /// </summary>
    public HudWidgetTests() => world.Step();

    public void Dispose() => world.Dispose();

    private ResourceHolder Gauge(ResourceType type) => world.Table.Gauges.First(g => g.ResourceType == type);

    /// <summary>
    /// The hint slides along Y only, so this one number tells whether it is hidden, under way or
    /// shown.
    /// </summary>
    private static float HintY(ResourceHolder gauge) => gauge.hintIndicator!.AnchoredPosition.Y;

    /// <summary>
    /// The size depends on how large the change is and not on its sign. A change of 0 still shows
    /// the small dot.
    /// </summary>
    [Theory]
    [InlineData(-20, 1.5f)]
    [InlineData(20, 1.5f)]
    [InlineData(19, 1f)]
    [InlineData(-19, 1f)]
    [InlineData(0, 1f)]
    public void The_hint_dot_is_big_for_changes_of_twenty_or_more(int change, float scale)
    {
        var gauge = Gauge(ResourceType.Food);
        gauge.ShowHint(change, animate: false);
        Assert.Equal(scale, gauge.hintIndicator!.LocalScale.X);
        // Read without a step: with animate: false the dot is in place as soon as the call
        // returns.
        Assert.Equal(ResourceHolder.showedHintPosition, HintY(gauge));
    }

    [Fact]
    public void A_hint_halfway_out_slides_back_from_where_it_is_in_the_remaining_time()
    {
        var gauge = Gauge(ResourceType.Crew);
        gauge.ShowHint(5, animate: false);
        gauge.HideHint();
        // Three frames bring the hint about halfway out, and the range below makes sure of it;
        // from either end the rest would prove nothing.
        world.Step(3);
        var halfway = HintY(gauge);
        Assert.InRange(halfway, 33f, 38f);
        gauge.ShowHint(5);
        // It starts where it is, not from the hidden end...
        Assert.InRange(HintY(gauge), halfway - 1f, halfway + 1f);
        // Four frames are enough because the way back is only as long as the three frames of
        // hiding.
        world.Step(4);
        // ...and is back after the remaining half of the slide.
        Assert.Equal(ResourceHolder.showedHintPosition, HintY(gauge));
    }

    [Fact]
    public void A_fill_that_goes_nowhere_counts_as_a_fall_and_two_fills_count_once()
    {
        var gauge = Gauge(ResourceType.Metropolis);
        // Sets the start to 50, so that the animated call below is a change of exactly 0.
        gauge.SetResourceAmount(50, animate: false);
        gauge.SetResourceAmount(50);
        Assert.Equal(gauge.decreaseColor, gauge.indicationRing!.Color);
        Assert.True(gauge.decreaseParticles!.AliveCount > 0);
        Assert.Equal(0, gauge.increaseParticles!.AliveCount);
        // Starts while the first fill is still running. The new fill replaces it, so the count
        // stays at 1 and the ring takes the colour of a rise.
        gauge.SetResourceAmount(80);
        Assert.Equal(gauge.increaseColor, gauge.indicationRing.Color);
        Assert.Equal(1, GaugeAnimations.AnimatingCount);
        Assert.True(ResourceHolder.IsAnimating);

        // Past the end of the fill: 80 of 100 is a fill amount of 0.8, and the ring is back to its
        // resting colour.
        world.StepSeconds(ResourceHolder.resourceAnimTime + 0.05f);
        Assert.Equal(0, GaugeAnimations.AnimatingCount);
        Assert.Equal(0.8f, gauge.resourceSprite!.FillAmount, 3);
        Assert.Equal(gauge.defaultColor, gauge.indicationRing.Color);
    }

    [Fact]
    public void A_gauge_hidden_while_it_fills_finishes_its_fill_and_stops_counting()
    {
        // The Planet gauge is hidden on arrival at the ship, possibly mid-fill; a count left raised kept the
        // next death popup waiting for ever.
        var gauge = Gauge(ResourceType.Planet);
        gauge.Shown = true;
        gauge.SetResourceAmount(40, animate: false);
        // From 40 to 70, so that there is still a way to go when the gauge is hidden two frames
        // later.
        gauge.SetResourceAmount(70);
        world.Step(2);
        gauge.Shown = false;
        world.Step();
        Assert.Equal(0, GaugeAnimations.AnimatingCount);
        // The fill is completed and not dropped: the gauge stands at its target of 70 though it
        // was hidden on the way.
        Assert.Equal(0.7f, gauge.resourceSprite!.FillAmount, 3);
    }

    [Fact]
    public void A_golden_change_tints_the_ring_gold()
    {
        var gauge = Gauge(ResourceType.Food);
        // The golden flag picks the colour and the sparks in place of the direction of the change.
        gauge.SetResourceAmount(30, isGoldenMod: true);
        Assert.Equal(gauge.goldenModColor, gauge.indicationRing!.Color);
        Assert.True(gauge.goldenModParticles!.AliveCount > 0);
    }

    [Fact]
    public void The_hint_stays_up_during_a_fill_and_goes_when_the_fill_ends()
    {
        var gauge = Gauge(ResourceType.Food);
        gauge.SetResourceAmount(50, animate: false);
        gauge.ShowHint(-25, animate: false);
        gauge.SetResourceAmount(25);
        world.Step(5);
        // Asked for in the middle of the fill, so the hint has to remember it and go later.
        gauge.HideHint();
        // Ten frames are longer than a whole slide, which is about half done after three, so a
        // hint that obeyed at once would be gone by now.
        world.Step(10);
        Assert.Equal(ResourceHolder.showedHintPosition, HintY(gauge));
        Assert.Equal(1.5f, gauge.hintIndicator!.LocalScale.X);
        // Fifteen frames of the fill have already passed, so this wait covers its end and the
        // hint's slide after it.
        world.StepSeconds(ResourceHolder.resourceAnimTime);
        Assert.Equal(gauge.hiddenHintPosition, HintY(gauge));
    }

    [Fact]
    public void With_the_answer_animations_off_the_fill_is_set_at_once_and_the_chosen_flash_does_nothing()
    {
        AppConfig.Instance!.ResponseAnimationEnabled = false;
        var gauge = Gauge(ResourceType.Crew);
        // Animation is asked for by default here; the setting overrules it, so the fill is right
        // before any step.
        gauge.SetResourceAmount(70);
        Assert.Equal(0.7f, gauge.resourceSprite!.FillAmount, 3);
        Assert.Equal(0, GaugeAnimations.AnimatingCount);
        world.Table.RightResponse.ShowOptionChosen();
        // The label was hidden and stays so, as the flash would have put it at its shown position.
        Assert.Equal(world.Table.RightResponse.hiddenPosition, world.Table.RightResponse.X);
    }

    [Fact]
    public void A_set_at_once_during_a_fill_wins_over_the_running_fill()
    {
        var gauge = Gauge(ResourceType.Crew);
        gauge.SetResourceAmount(10);
        world.Step(5);
        gauge.SetResourceAmount(50, animate: false);
        // Waits a full fill time, so that a fill to 10 still running would have had time to
        // overwrite the 50.
        world.StepSeconds(ResourceHolder.resourceAnimTime);
        Assert.Equal(0.5f, gauge.resourceSprite!.FillAmount, 3);
        Assert.Equal(0, GaugeAnimations.AnimatingCount);
    }

    [Fact]
    public void On_a_tall_screen_the_hidden_hint_sits_higher_and_the_deadly_gauge_is_lifted_above_everything()
    {
        var gauge = Gauge(ResourceType.Planet);
        // A portrait screen more than twice as high as wide; the gauge picks up the new hidden
        // position in the frames that follow.
        world.Engine.ScreenSize = new Vector2(1125, 2436);
        world.Step(3);
        Assert.Equal(ResourceHolder.hiddenHintPositionIPhoneX, gauge.hiddenHintPosition);
        Assert.Equal(ResourceHolder.hiddenHintPositionIPhoneX, HintY(gauge));

        // Parent, place among the siblings and position are noted before the lift, because the
        // lift changes the first two and must not change the third.
        var parent = gauge.SceneObject.Parent;
        var index = gauge.SceneObject.SiblingIndex;
        var before = ((RectTransform)gauge.Transform).WorldBounds();
        gauge.SetDeathState();
        world.Step();
        Assert.True(gauge.IsInForeground);
        // The sort order belongs to the new parent and not to the gauge itself.
        Assert.Equal(ResourceHolder.ForegroundSortOrder, gauge.SceneObject.Parent!.SortOrder);
        var lifted = ((RectTransform)gauge.Transform).WorldBounds();
        // Compared in world coordinates, as local ones would mean something else under the new
        // parent.
        Assert.Equal(before.Center.X, lifted.Center.X, 2);
        Assert.Equal(before.Center.Y, lifted.Center.Y, 2);

        // Setting an amount also ends the death state and puts the gauge back under its old parent
        // at its old index, which keeps the order of the row.
        gauge.SetResourceAmount(50, animate: false);
        world.Step();
        Assert.False(gauge.IsInForeground);
        Assert.Same(parent, gauge.SceneObject.Parent);
        Assert.Equal(index, gauge.SceneObject.SiblingIndex);
    }

    [Fact]
    public void The_lifted_deadly_gauge_keeps_its_slot_and_its_neighbours_do_not_close_up()
    {
        var deadly = Gauge(ResourceType.Crew);
        static Vector2 Centre(ResourceHolder gauge) => ((RectTransform)gauge.Transform).WorldBounds().Center;
        // Notes the centre of each gauge before the lift. If the lifted one left a gap that closed
        // up, its neighbours would move.
        var before = world.Table.Gauges.ToDictionary(g => g.ResourceType, Centre);
        deadly.SetDeathState();
        world.Step();
        Assert.True(deadly.IsInForeground);
        foreach (var gauge in world.Table.Gauges)
        {
            Assert.Equal(before[gauge.ResourceType].X, Centre(gauge).X, 1);
            Assert.Equal(before[gauge.ResourceType].Y, Centre(gauge).Y, 1);
        }

        // A new window shape moves the row; the lifted gauge stays over its own slot.
        world.Engine.ScreenSize = new Vector2(1000, 1400);
        world.Step(2);
        var food = Centre(Gauge(ResourceType.Food));
        var metropolis = Centre(Gauge(ResourceType.Metropolis));
        // Crew's slot lies between Food and Metropolis, so their midpoint is where the lifted
        // gauge belongs, although it is no longer in the row itself.
        Assert.Equal((food.X + metropolis.X) / 2f, Centre(deadly).X, 1);
        Assert.Equal(food.Y, Centre(deadly).Y, 1);
    }

    [Fact]
    public void States_show_the_trend_arrows_and_the_protection_frame()
    {
        var gauge = Gauge(ResourceType.Food);
        gauge.SetPositiveState();
        Assert.True(gauge.increaseArrow!.SceneObject.ActiveSelf);
        Assert.False(gauge.decreaseArrow!.SceneObject.ActiveSelf);
        gauge.SetNegativeState();
        Assert.False(gauge.increaseArrow.SceneObject.ActiveSelf);
        Assert.True(gauge.decreaseArrow.SceneObject.ActiveSelf);
        // The increase arrow is already off after the negative state, so only the other one is
        // left to check.
        gauge.SetNormalState();
        Assert.False(gauge.decreaseArrow.SceneObject.ActiveSelf);
        gauge.SetGoldenModState(true);
        Assert.True(gauge.goldenModFrame!.ActiveSelf);
    }

    [Fact]
    public void Hovering_a_gauge_shows_its_name()
    {
        var gauge = Gauge(ResourceType.Crew);
        var centre = ((RectTransform)gauge.Transform).WorldBounds().Center;
        // The pointer is fed in viewport coordinates, while the gauge's centre is in canvas
        // coordinates.
        var viewport = CanvasFit.Of(world.Engine).CanvasToViewport(centre);
        var hover = new InputSnapshot { Hover = viewport };
        world.Engine.Input.Feed(hover);
        world.Step();
        Assert.True(gauge.nameLabel!.ActiveSelf);
        // The rules fixture has no gauge names, so the lookup shows its key (looked up in lower case).
        Assert.EndsWith("crew_name", gauge.nameLabel.GetComponentInChildren<Text>()!.Value, StringComparison.OrdinalIgnoreCase);
        // The middle of the screen is away from the gauge, so the name must go again.
        world.Engine.Input.Feed(new InputSnapshot { Hover = new Vector2(0.5f, 0.5f) });
        world.Step();
        Assert.False(gauge.nameLabel.ActiveSelf);
    }

    [Fact]
    public void An_answer_label_slides_in_flashes_when_chosen_and_a_later_show_cancels_the_hide()
    {
        var label = world.Table.RightResponse;
        label.ShowResponse();
        // No frame has passed yet, so the label is still at the start of its slide.
        Assert.Equal(label.hiddenPosition, label.X, 1);
        world.Step(7);
        Assert.Equal(label.showedPosition, label.X);

        // Hidden at once, so the flash has to bring the label to its shown position by itself.
        label.HideResponse(animate: false);
        label.ShowOptionChosen();
        Assert.Equal(label.showedPosition, label.X);
        world.StepSeconds(ResponseHolder.chosenTime + 0.05f);
        Assert.Equal(label.hiddenPosition, label.X);

        // The flash ends by hiding the label. The show that follows must cancel that, or the label
        // would vanish while its answer is previewed.
        label.ShowOptionChosen();
        label.ShowResponse(animate: false);
        world.StepSeconds(ResponseHolder.chosenTime + 0.05f);
        Assert.Equal(label.showedPosition, label.X);
    }

    [Fact]
    public void Modificator_slots_show_their_states()
    {
        var icon = world.Table.ModificatorIcons[0];
        Assert.False(icon.IsActive);
        Assert.Equal(ModificatorIcon.OffState, icon.myAnimator!.CurrentState);
        Assert.False(icon.myAnimator.Enabled);

        // On an empty slot the call switches between the available and the off state; on a filled
        // one, as further down, it changes nothing.
        icon.ActivableModAvailable(true);
        Assert.Equal(ModificatorIcon.AvailableState, icon.myAnimator.CurrentState);
        icon.ActivableModAvailable(false);
        Assert.Equal(ModificatorIcon.OffState, icon.myAnimator.CurrentState);

        // isActivable selects the gold state; the Mirror at the end of the test lacks it and gets
        // the plain one.
        var activable = new Modificator { id = "Greenhouse", isActivable = true };
        icon.Activate(activable);
        Assert.True(icon.IsActive);
        Assert.True(icon.modificatorImage!.SceneObject.ActiveSelf);
        Assert.Equal(ModificatorIcon.OnGoldState, icon.myAnimator.CurrentState);
        icon.ActivableModAvailable(true);
        Assert.Equal(ModificatorIcon.OnGoldState, icon.myAnimator.CurrentState);
        // The state is set at once, but the gold object is looked for only after the animator has
        // had frames to run.
        world.Step(30);
        Assert.True(world.Table.Hud.SceneObject.Find("ModificatorSlot0")!.Find("Gold")!.ActiveSelf);

        icon.Deactivate();
        Assert.False(icon.IsActive);
        Assert.False(icon.modificatorImage.SceneObject.ActiveSelf);
        Assert.Equal(ModificatorIcon.OffState, icon.myAnimator.CurrentState);
        icon.Activate(new Modificator { id = "Mirror" });
        Assert.Equal(ModificatorIcon.OnState, icon.myAnimator.CurrentState);
    }

    [Fact]
    public void Slot_clicks_open_the_modificator_popups_through_the_hud_bindings()
    {
        var popups = new RecordingScreenPopups();
        world.Table.Hud.GamePopups = popups;
        var icon = world.Table.ModificatorIcons[1];
        // The same call twice: an empty slot opens the list, a filled one the information of its
        // modificator, without the activate button's flag.
        icon.ShowActivableMods();
        icon.Activate(new Modificator { id = "Mirror" });
        icon.ShowActivableMods();
        Assert.Equal(["list", "Mirror:False"], popups.Opened);
        // Each click also reports one event, in the order of the clicks.
        Assert.Equal(["ActivableModificatorsPopup_From_ModificatorIcon", "ActivableModificatorInfo_Mirror_From_ModificatorIcon"],
            world.Rules.Recorder.Events.Select(e => e["UIName"]?.ToString()));
    }

    [Fact]
    public void A_gauge_click_opens_its_information_with_its_icon()
    {
        var popups = new RecordingScreenPopups();
        world.Table.Hud.GamePopups = popups;
        var opened = popups.LastResourceInfo;
        var gauge = Gauge(ResourceType.Metropolis);
        gauge.ShowResourceInfoPopup();
        opened = popups.LastResourceInfo;
        Assert.Equal(ResourceType.Metropolis, opened?.Resource);
        Assert.Same(gauge.resourceIcon!.Sprite, opened?.Icon);
        // Single also fails if the click reported more than one event.
        Assert.Equal("ResourceInfo_Metropolis_From_Game", Assert.Single(world.Rules.Recorder.Events)["UIName"]);
    }

    [Fact]
    public void The_hud_fades_both_groups_and_calls_back_once()
    {
        var hud = world.Table.Hud;
        var done = 0;
        hud.HideHUD(hideCardInfo: false, onDone: () => done++);
        // Input goes off as the fade starts, before any frame has passed, and comes back only with
        // the HUD.
        Assert.False(hud.uiContents!.Interactable);
        world.StepSeconds(hud.animationTime + 0.05f);
        Assert.Equal(0f, hud.uiContents.Alpha);
        Assert.Equal(0f, hud.uiBackground!.Alpha);
        Assert.Equal(1, done);
        hud.ShowHUD(showCardInfo: false, onDone: () => done++);
        world.StepSeconds(hud.animationTime + 0.05f);
        Assert.Equal(1f, hud.uiContents.Alpha);
        Assert.True(hud.uiContents.Interactable);
        // One call from hiding and one from showing; a callback kept from the first fade would
        // make it 3.
        Assert.Equal(2, done);
    }
}
