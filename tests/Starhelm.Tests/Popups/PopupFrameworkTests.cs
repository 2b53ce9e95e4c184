/*
 * Checks the life of a popup under its manager: showing, hiding, callbacks, the stack, key presses
 * and reuse. Each test builds a PopupWorld, asks its manager for a popup, then shows and hides it
 * directly or by feeding keys, stepping frames where the outcome needs time. Popups that are not
 * animated finish inside the calls, so tests about the stack use them to avoid waiting, while the
 * timed tests read the engine clock.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using static Starhelm.Popups.Popup;

namespace Starhelm.Tests.Popups;

/// <summary>
/// PopupWorld replaces class-level state such as the store, assets and audio device, and xUnit does
/// not run tests of one collection in parallel, so these cannot disturb each other's state.
/// </summary>
[Collection("GlobalState")]
public sealed class PopupFrameworkTests
{
    /// <summary>
    /// The settings reach ProbePopup only; SecondProbePopup and the game's own popups keep the
    /// animation their templates give them.
    /// </summary>
    private static PopupWorld World(AnimationType type, float hideTime = FadeTime, bool destroyOnHide = false) =>
        new(register: assets =>
        {
            ProbePopup.Register(assets, type, hideTime, destroyOnHide);
            SecondProbePopup.Register(assets);
        });

    private sealed class Moments
    {
        /// <summary>
        /// Engine time of the latest did-show event, or null while none has come, which lets
        /// StepUntil wait on it.
        /// </summary>
        public float? DidShow;
        public int WillShow;
        public int WillHide;
    }

    /// <summary>
    /// Call this before Show: the will-show event is raised inside that call, so a later
    /// subscription would miss it.
    /// </summary>
    private static Moments Watch(PopupWorld world, Popup popup)
    {
        var m = new Moments();
        popup.OnPopupWillShow.Add(() => m.WillShow++);
        popup.OnPopupDidShow.Add(() => m.DidShow = (float)world.Engine.TotalTime);
        popup.OnPopupWillHide.Add(() => m.WillHide++);
        return m;
    }

    [Theory]
    [InlineData(AnimationType.Fade, 1f)]
    [InlineData(AnimationType.Blur, 1f)]
    [InlineData(AnimationType.Fade, 0.2f)]
    public void A_fading_popup_shows_in_the_fixed_time_and_hides_in_its_own(AnimationType type, float hideTime)
    {
        using var world = World(type, hideTime);
        var popup = world.Manager.GetPopup<ProbePopup>();
        var m = Watch(world, popup);
        float? hiddenAt = null;
        // The callback goes in with Show but runs when the hide has ended, so it marks the end of
        // the hide.
        popup.Show(() => hiddenAt = (float)world.Engine.TotalTime);
        Assert.Equal(1, m.WillShow);
        Assert.False(popup.CanvasGroup!.Interactable);
        var showTime = world.StepUntil(() => m.DidShow != null);
        // Time moves in whole frames, so an end may be noticed up to two frames late; the 0.001
        // below absorbs float rounding in the summed frame times.
        Assert.InRange(showTime, FadeTime - 0.001f, FadeTime + 2 * PopupWorld.Frame);
        Assert.True(popup.CanvasGroup.Interactable);
        Assert.Equal(1f, popup.CanvasGroup.Alpha);
        if (type == AnimationType.Blur)
        {
            // The blur must be set on the popup's own material. The shared one staying at 0 shows
            // that one popup's fade does not blur others using it.
            Assert.Equal(BlurIntensity, popup.blurImage!.Material!.GetFloat(Material.BlurRadius));
            Assert.Equal(0f, PopupLayout.BlurMaterial.GetFloat(Material.BlurRadius));
        }

        var hideStart = (float)world.Engine.TotalTime;
        popup.Hide();
        Assert.Equal(1, m.WillHide);
        Assert.False(popup.CanvasGroup.Interactable);
        world.StepUntil(() => hiddenAt != null);
        Assert.InRange(hiddenAt!.Value - hideStart, hideTime - 0.001f, hideTime + 2 * PopupWorld.Frame);
        Assert.Equal(0f, popup.CanvasGroup.Alpha);
        Assert.False(popup.PopupCanvas!.Enabled);
        // After a fade only the canvas is switched off and the object stays active, unlike the
        // animator-driven popup further down, whose object is deactivated.
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(world.Manager.IsShowingPopup);
        if (type == AnimationType.Blur)
            Assert.Equal(0f, popup.blurImage!.Material!.GetFloat(Material.BlurRadius));
    }

    [Fact]
    public void A_popup_that_is_not_animated_shows_and_hides_inside_the_calls()
    {
        using var world = World(AnimationType.NotAnimated);
        var popup = world.Manager.GetPopup<ProbePopup>();
        var m = Watch(world, popup);
        var hidden = 0;
        popup.Show(() => hidden++);
        Assert.NotNull(m.DidShow);
        Assert.True(popup.CanvasGroup!.Interactable);
        Assert.Equal(1, world.Manager.StackCount);
        popup.Hide();
        Assert.Equal(1, hidden);
        Assert.Equal(0, world.Manager.StackCount);
        Assert.False(popup.PopupCanvas!.Enabled);
    }

    [Fact]
    public void A_callback_given_twice_runs_twice_at_the_next_hide_and_never_again()
    {
        using var world = World(AnimationType.NotAnimated);
        var runs = 0;
        void OnHide() => runs++;
        world.Manager.GetPopup<ProbePopup>().Show(OnHide);
        var popup = world.Manager.GetPopup<ProbePopup>();
        popup.Show(OnHide);
        // Showing the same kept popup again adds a second stack entry and a second callback. One
        // Hide clears both entries and runs both callbacks, so the count goes from 0 to 2.
        Assert.Equal(2, world.Manager.StackCount);
        popup.Hide();
        Assert.Equal(2, runs);
        Assert.Equal(0, world.Manager.StackCount);
        // A further show without a callback proves the list was emptied: leftovers would raise the
        // count above 2.
        world.Manager.GetPopup<ProbePopup>().Show();
        popup.Hide();
        Assert.Equal(2, runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_popups_closed_in_either_order_leave_the_stack_empty(bool topFirst)
    {
        using var world = World(AnimationType.NotAnimated);
        Popup a = world.Manager.GetPopup<ProbePopup>();
        a.Show();
        Popup b = world.Manager.GetPopup<SecondProbePopup>();
        b.Show();
        Assert.Same(b, world.Manager.TopPopup);
        // The newest popup has to be the manager's last child, so with n children its index is n -
        // 1.
        Assert.Equal(world.Manager.SceneObject.Children.Count - 1, b.SceneObject.SiblingIndex);
        (topFirst ? b : a).Hide();
        Assert.True(world.Manager.IsShowingPopup);
        (topFirst ? a : b).Hide();
        Assert.False(world.Manager.IsShowingPopup);
    }

    [Fact]
    public void The_back_key_asks_to_quit_with_a_click_and_a_second_press_closes_the_question()
    {
        using var world = World(AnimationType.NotAnimated);
        world.Step();
        world.PressBack();
        var exit = world.Manager.GetActivePopup<ExitConfirmPopup>();
        Assert.NotNull(exit);
        Assert.Same(exit, world.Manager.TopPopup);
        Assert.Single(world.Sound.Played, v => v.Clip.Name == "Audio/guiClick");
        world.Step(30);
        world.PressBack();
        Assert.Equal(2, world.Sound.Played.Count(v => v.Clip.Name == "Audio/guiClick"));
        // The exit question is not covered by the type given to World and has its own timed hide:
        // it is still on the stack one frame after the press and gone within the next 30.
        Assert.True(world.Manager.IsShowingPopup);
        world.Step(30);
        Assert.False(world.Manager.IsShowingPopup);
        Assert.False(exit.PopupCanvas!.Enabled);
    }

    [Fact]
    public void The_back_key_closes_only_the_top_popup()
    {
        using var world = World(AnimationType.NotAnimated);
        world.Manager.GetPopup<ProbePopup>().Show();
        world.Manager.GetPopup<SecondProbePopup>().Show();
        // No frame passes between the two Shows and this press, yet Escape still closes the top
        // popup. Enter and Space are ignored in that situation, as the next test shows.
        world.PressBack();
        Assert.Equal(1, world.Manager.StackCount);
        Assert.IsType<ProbePopup>(world.Manager.TopPopup);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_close_the_top_popup_but_never_ask_to_quit(Key key)
    {
        using var world = World(AnimationType.NotAnimated);
        world.Step();
        // With nothing on the stack, Escape would bring up the exit question; these keys must
        // leave it empty.
        world.Engine.Input.FeedKey(key);
        world.Step();
        Assert.False(world.Manager.IsShowingPopup);
        world.Manager.GetPopup<ProbePopup>().Show();
        world.Manager.GetPopup<SecondProbePopup>().Show();
        // The press that opened a popup (an answer committed with Enter) does not close it in the same frame.
        world.Engine.Input.FeedKey(key);
        world.Step();
        Assert.Equal(2, world.Manager.StackCount);
        world.Engine.Input.FeedKey(key);
        world.Step();
        Assert.Equal(1, world.Manager.StackCount);
        Assert.IsType<ProbePopup>(world.Manager.TopPopup);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_kept_popup_is_reused_and_a_destroyed_one_made_anew(bool destroyOnHide, int builds)
    {
        using var world = World(AnimationType.NotAnimated, destroyOnHide: destroyOnHide);
        // The counter is static and keeps its value from earlier tests, so it has to start from 0
        // here for the expected 1 or 3 builds to hold.
        ProbePopup.Builds = 0;
        var made = new List<ProbePopup>();
        for (var i = 0; i < 3; i++)
        {
            var p = world.Manager.GetPopup<ProbePopup>();
            made.Add(p);
            p.Show();
            p.Hide();
            world.Step();
        }
        Assert.Equal(builds, ProbePopup.Builds);
        Assert.Equal(builds, made.Distinct().Count());
        // A kept popup stays under the manager as one hidden child after three rounds; destroyed
        // ones must leave no child behind.
        Assert.Equal(destroyOnHide ? 0 : 1, world.Manager.SceneObject.Children.Count(c => c.Name == nameof(ProbePopup)));
    }

    [Fact]
    public void A_subclass_popup_is_not_handed_out_for_its_base_class()
    {
        using var world = World(AnimationType.NotAnimated);
        // The subclass is made first on purpose: a lookup that accepted derived types would then
        // find it and return it for the base class.
        var activable = world.Manager.GetPopup<ActivableModificatorInfoPopup>();
        var plain = world.Manager.GetPopup<ModificatorInfoPopup>();
        Assert.IsType<ModificatorInfoPopup>(plain);
        Assert.NotSame(activable, plain);
    }

    [Fact]
    public void An_animated_popup_ends_its_show_and_hide_from_the_animation_and_rests_idle()
    {
        using var world = World(AnimationType.NotAnimated);
        var popup = world.Manager.GetPopup<NewCardsUnlockedPopup>();
        // This popup's template picks the animator whatever World was given, so Show returns
        // before the popup counts as shown and the did-show event has to come from the animation.
        Assert.Equal(AnimationType.Animation, popup.animationType);
        var m = Watch(world, popup);
        var hidden = 0;
        popup.Show(() => hidden++);
        Assert.Null(m.DidShow);
        world.StepUntil(() => m.DidShow != null);
        // The animator is switched off once the show has ended, with the alpha left at 1.
        Assert.False(popup.myAnimator!.Enabled);
        Assert.Equal(1f, popup.CanvasGroup!.Alpha, 3);
        popup.Hide();
        world.StepUntil(() => hidden > 0);
        Assert.Equal(1, hidden);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal(IdleState, popup.myAnimator.CurrentState);
        Assert.False(world.Manager.IsShowingPopup);
    }

    [Fact]
    public void A_missing_template_is_reported_by_path()
    {
        // Registers no probe template, so building the popup fails; the path must appear both in
        // the exception and in the error log.
        using var world = new PopupWorld(register: _ => { });
        var e = Assert.Throws<InvalidOperationException>(() => world.Manager.GetPopup<ProbePopup>());
        Assert.Contains("UI/Popups/ProbePopup", e.Message);
        Assert.Contains(world.LogLines.At(LogLevel.Error), l => l.Contains("UI/Popups/ProbePopup"));
    }

    [Theory]
    [InlineData(AnimationType.Blur)]
    [InlineData(AnimationType.Fade)]
    public void Hiding_twice_hides_once_and_leaves_the_popup_below_on_the_stack(AnimationType type)
    {
        using var world = World(type);
        world.Manager.GetPopup<SecondProbePopup>().Show();
        var top = world.Manager.GetPopup<ProbePopup>();
        var hides = 0;
        top.Show(() => hides++);
        world.Step(30);
        world.PressBack();
        world.Step(5);
        // The first press starts the top popup's hide and six frames, 0.1 s, pass before this one.
        // It must neither restart that hide nor fall through to the popup below, which would leave
        // the stack at 0 instead of 1.
        world.PressBack();
        world.Step(30);
        // A direct Hide on a popup that is already hidden must not run the callback again or take
        // the other popup off the stack.
        top.Hide();
        world.Step(30);
        Assert.Equal(1, hides);
        Assert.Equal(1, world.Manager.StackCount);
        Assert.IsType<SecondProbePopup>(world.Manager.TopPopup);
    }
}
