/*
 * Plays the game and menu scenes through synthetic pad states and checks what the player would see
 * or what analytics recorded. Pad hands one state to the engine's input and steps frames, Tap
 * builds a press and release from two such calls, and Playable tells when the table can take a
 * move. Each test is one continuous session, so every step starts from the stick position, page,
 * popup or focus the step before it left behind. Waits between the steps give animations and scene
 * changes time to finish before the next press.
 */
using System.Numerics;
using Starhelm.App;
using Starhelm.Engine.Input;
using Starhelm.Engine.Ui;
using Starhelm.Menu;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Table;

namespace Starhelm.Tests.App;

/// <summary>The real scenes played with a pad fed frame by frame, as the window's reader feeds the first connected one.</summary>
[Collection("GlobalState")]
public sealed class GamepadThroughScenesTests
{
    /// <summary>
    /// The state is fed once, before any of the frames run. With the defaults nothing is held and
    /// the stick is centred, so a bare call is how the tests let go of everything.
    /// </summary>
    private static void Pad(SceneWorld world, PadButtons held = PadButtons.None, float stickX = 0f, int frames = 1)
    {
        world.Engine.Input.FeedPad(new GamepadState(true, held, new Vector2(stickX, 0f)));
        world.Step(frames);
    }

    /// <summary>A button pressed and let go, as a thumb does.</summary>
    private static void Tap(SceneWorld world, PadButtons button)
    {
        // Press and release get frames of their own; without the release the button would still be
        // down at the next tap, which would then be no new press.
        Pad(world, button, frames: 2);
        Pad(world, frames: 2);
    }

    /// <summary>
    /// The property patterns fail on null, so this answers false rather than throwing while the
    /// controller or popup manager does not exist yet.
    /// </summary>
    private static bool Playable(SceneWorld world) =>
        GameController.Instance is { LockInput: false, GameOver: false } && PopupManager.Instance is { IsShowingPopup: false }
        && world.Engine.ActiveScene.Name == GameSceneBuilder.Name;

    [Fact]
    public void The_stick_leans_the_card_as_far_as_it_is_tilted_A_commits_and_Start_opens_the_menu()
    {
        using var world = new SceneWorld();
        world.Engine.LoadScene(GameSceneBuilder.Name);
        world.Step(3);
        // A press of A skips the intro, and from then on the hand speaks of the stick.
        Tap(world, PadButtons.A);
        var card = world.Find("Card").GetComponent<CurrentCardDrawer>()!;
        world.StepUntil(() => Playable(world) && card.IsTutorialHandShown, "the first card and its hand");
        Assert.True(world.Find("StickHint").ActiveInHierarchy);
        Assert.False(world.Find("KeysHint").ActiveInHierarchy);

        var rect = (RectTransform)card.Transform;
        Pad(world, stickX: 0.4f, frames: 3);
        // Kept as the yardstick for the opposite tilt: at 0.9 the card must pass the mirror image
        // of where 0.4 put it.
        var halfWay = rect.AnchoredPosition.X;
        Assert.True(halfWay > 0f, "a small tilt moves the card");
        Assert.Equal(Starhelm.Content.SwipeDirection.Stationary, card.optionChosed);
        Assert.False(card.IsTutorialHandShown);
        // Short of the choosing distance A does nothing.
        Pad(world, PadButtons.A, stickX: 0.4f, frames: 2);
        Assert.Empty(world.Recorder.Named("cardPlayed"));

        Pad(world, stickX: -0.9f, frames: 3);
        Assert.True(rect.AnchoredPosition.X < -halfWay, "a full tilt the other way leans further");
        Assert.Equal(Starhelm.Content.SwipeDirection.Left, card.optionChosed);
        Pad(world, PadButtons.A, stickX: -0.9f, frames: 2);
        // A stays down for two frames here, yet only one play may be recorded.
        var played = Assert.Single(world.Recorder.Named("cardPlayed"));
        Assert.Equal("LEFT", played.Parameters[1].Value);

        // Still held after the commit, the stick does not lean the next card until it has come back.
        world.StepUntil(() => Playable(world) && card.AcceptsInput(), "the next card");
        // Nothing was fed while waiting, so the stick never returned to centre; this call lets go
        // of A but keeps the tilt, and the new card must stay at exactly zero.
        Pad(world, stickX: -0.9f, frames: 3);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        // Centring the stick is what lets it lean the card again, so even the smaller 0.3 tilt
        // then moves it.
        Pad(world, frames: 2);
        Pad(world, stickX: 0.3f, frames: 3);
        Assert.True(rect.AnchoredPosition.X > 0f);
        Pad(world, frames: 2);
        Assert.Equal(0f, rect.AnchoredPosition.X);

        Tap(world, PadButtons.Start);
        world.StepUntil(() => world.Engine.ActiveScene.Name == MenuSceneBuilder.Name, "the menu");
    }

    [Fact]
    public void The_shoulders_page_the_menu_the_d_pad_moves_the_planets_and_walks_a_popup_A_presses_and_B_is_back()
    {
        using var world = new SceneWorld();
        world.Engine.LoadScene(MenuSceneBuilder.Name);
        world.StepSeconds(1.5f);
        var pager = world.Find("MenuSelectionScreen").GetComponent<MenuAnimableScreen>()!;
        Assert.Equal(MenuSceneBuilder.DefaultPage, pager.currentElementIndex);

        Tap(world, PadButtons.RightShoulder);
        world.StepSeconds(1f);
        Assert.Equal(2, pager.currentElementIndex);
        Tap(world, PadButtons.LeftShoulder);
        world.StepSeconds(1f);
        Assert.Equal(1, pager.currentElementIndex);

        var planets = world.Find(MenuSceneBuilder.PlanetsPage).GetComponent<PlanetSelectionScreen>()!;
        var first = planets.currentElementIndex;
        // The direction depends on the starting planet so that the press does not push past the
        // first one: index 0 goes right, any other index goes left.
        Tap(world, first == 0 ? PadButtons.DPadRight : PadButtons.DPadLeft);
        world.StepSeconds(1f);
        Assert.NotEqual(first, planets.currentElementIndex);

        // B with no popup asks whether to leave; the d-pad walks its two answers and A presses "stay".
        Tap(world, PadButtons.B);
        world.StepSeconds(0.6f);
        var exit = Assert.IsType<ExitConfirmPopup>(PopupManager.Instance!.TopPopup);
        // The first press only has to put focus somewhere in the popup; the named buttons are
        // checked from the next press on.
        Tap(world, PadButtons.DPadDown);
        Assert.NotNull(world.Engine.Focus.Focused);
        Tap(world, PadButtons.DPadRight);
        Assert.Equal("YesButton", world.Engine.Focus.Focused?.SceneObject.Name);
        Tap(world, PadButtons.DPadLeft);
        Assert.Equal("NoButton", world.Engine.Focus.Focused?.SceneObject.Name);
        Tap(world, PadButtons.A);
        world.StepSeconds(0.6f);
        // Closing the popup is not enough, since leaving could close it too; the scene check that
        // follows shows the player stayed.
        Assert.False(exit.IsShown);
        Assert.Equal(MenuSceneBuilder.Name, world.Engine.ActiveScene.Name);
    }
}
