/*
 * Drives the card on a simulated table with touches and keys, and checks what it previews, chooses
 * and animates. The constructor brings the table to one known state: the four gauges at 50, the
 * card Drain_Food lying ready and the tutorial hand gone. From there the right answer takes Food
 * to 20 and the left one to 55, so the Food amount tells which answer was applied, and 50 that
 * none was. The tests then let simulated frames pass through the world, since slides and flips
 * only move on when it is stepped.
 */
using Starhelm.Content;
using Starhelm.Engine.Input;
using Starhelm.Rules;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Table;

/// <summary>
/// GameController and its amounts are static, and xUnit does not run classes of one collection in
/// parallel, so no other class in it changes them mid-test.
/// </summary>
[Collection("GlobalState")]
public sealed class CurrentCardDrawerTests : IDisposable
{
    private readonly TableWorld world = new(setup: c => { });

    /// <summary>
    /// xUnit creates a new instance for each test case, so this whole sequence runs before each
    /// one.
    /// </summary>
    public CurrentCardDrawerTests()
    {
        world.Rules.Screen.Popups.CloseAtOnce = true;
        world.Step();
        world.SettleCard();
        // The first card's hand starts once the input is free; the next card ends it.
        for (var i = 0; i < 120 && !world.Card.IsTutorialHandShown; i++)
            world.Step();
        // Fails here if the hand did not come up within 120 frames; otherwise the later check that
        // it has gone would prove nothing.
        Assert.True(world.Card.IsTutorialHandShown);
        // Both answers stay well inside the scale from here: 50 - 30 = 20 and 50 + 5 = 55.
        RulesWorld.SetGauges(50, 50, 50, 50);
        // The unit an answered card would hold until the next card has flipped in.
        world.Controller!.LockInputCounter++;
        RulesWorld.Table(world.Controller!, "Drain_Food");
        world.SettleCard();
        world.Step(2);
        Assert.False(world.Card.IsTutorialHandShown);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The amount held by the rules, which a test can read without waiting for the gauge on screen
    /// to finish filling.
    /// </summary>
    private static int Food => GameController.GetResourceAmount(ResourceType.Food);

    /// <summary>
    /// The rows sit on both sides of the choosing distance, between fractions 0.6 and 0.7, in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(0.07f, "Right", 20)] // past the choosing distance (fraction 0.7): the right answer, Food -30
    [InlineData(-0.07f, "Left", 55)]
    [InlineData(0.06f, "Stationary", 50)] // fraction 0.6: the card snaps back and nothing is chosen
    [InlineData(-0.06f, "Stationary", 50)]
    public void A_slow_drag_chooses_only_past_the_choosing_distance(float dx, string expected, int food)
    {
        // An answer moves the time on by one year, so an unchanged year shows that nothing was
        // chosen.
        var year = GameController.TotalTime;
        world.SlowDrag(dx, release: false);
        Assert.Equal(Enum.Parse<SwipeDirection>(expected), world.Card.optionChosed);
        // Works both ways: the right label must be fully in for the right answer, and must not be
        // for the other rows.
        Assert.Equal(expected == "Right", world.Table.RightResponse.X == world.Table.RightResponse.showedPosition);
        // The card follows the finger even below the choosing distance, where no answer is
        // previewed.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(world.CardX));

        // Lifts exactly where the drag stopped, so the last frame has no movement that could count
        // as a flick.
        world.Touch(TouchPhase.Ended, new(0.5f + dx, 0.45f));
        if (expected == "Stationary")
        {
            Assert.Equal(0f, world.CardX);
            Assert.False(world.Card.OutAnimationInProgress);
            Assert.Equal(year, GameController.TotalTime);
        }
        else
        {
            Assert.True(world.Card.OutAnimationInProgress);
            Assert.Equal(year + 1, GameController.TotalTime);
        }
        Assert.Equal(food, Food);
    }

    [Fact]
    public void Drag_previews_begin_only_after_the_flick_time()
    {
        world.Touch(TouchPhase.Began, new(0.5f, 0.45f));
        // 0.1 s at 60 frames per second: the first six frames carry no drag update.
        for (var i = 1; i <= 6; i++)
        {
            // By the sixth frame the finger is 0.12 away, past the choosing distance, so only the
            // elapsed time keeps the card at 0.
            world.Touch(TouchPhase.Moved, new(0.5f + 0.02f * i, 0.45f));
            Assert.Equal(0f, world.CardX);
        }
        world.Touch(TouchPhase.Moved, new(0.64f, 0.45f));
        Assert.True(world.CardX > 0f);
        Assert.Equal(SwipeDirection.Right, world.Card.optionChosed);
    }

    /// <summary>
    /// The last two rows hold the same modificators in opposite order. For a drag to the left,
    /// Lefty alone gives Left and Mirror alone gives Right, so the result shows which of the two
    /// decided.
    /// </summary>
    public static TheoryData<string[], float, SwipeDirection, bool> Forcing => new()
    {
        // active modificators in order, finger movement, the answer previewed and chosen, whether the card goes left
        { ["Mirror"], 0.07f, SwipeDirection.Left, true },
        { ["Mirror"], -0.07f, SwipeDirection.Right, false },
        { ["Lefty"], 0.07f, SwipeDirection.Left, true },
        { ["Lefty", "Mirror"], -0.07f, SwipeDirection.Left, true },
        { ["Mirror", "Lefty"], -0.07f, SwipeDirection.Right, false },
    };

    [Theory]
    [MemberData(nameof(Forcing))]
    public void Answer_forcing_modificators_shape_what_a_drag_previews_and_the_first_one_decides(string[] ids, float dx, SwipeDirection side, bool cardGoesLeft)
    {
        GameController.ActiveModificators = [.. ids.Select(ModificatorWith)];
        world.SlowDrag(dx, release: false);
        Assert.Equal(side, world.Card.optionChosed);
        // The card moves to the side of the answer it will give, which under Mirror is the
        // opposite of the finger's.
        Assert.Equal(cardGoesLeft, world.CardX < 0f);
        var label = side == SwipeDirection.Left ? world.Table.LeftResponse : world.Table.RightResponse;
        Assert.Equal(label.showedPosition, label.X);
        world.Touch(TouchPhase.Ended, new(0.5f + dx, 0.45f));
        Assert.Equal(side == SwipeDirection.Left ? 55 : 20, Food);
    }

    [Fact]
    public void A_flick_passes_its_own_direction_whatever_the_modificators()
    {
        // With Mirror active a slow drag to the right would preview Left; the flick still gives
        // the right answer, Food 20.
        GameController.ActiveModificators = [ModificatorWith("Mirror")];
        world.Flick(0.08f);
        Assert.True(world.CardX > 0f);
        Assert.Equal(20, Food);
    }

    [Theory]
    [InlineData(0f, 0.08f)]
    [InlineData(0f, -0.08f)]
    public void A_vertical_flick_sends_the_card_out_to_the_right_with_the_right_answer(float dx, float dy)
    {
        world.Flick(dx, dy);
        Assert.True(world.Card.OutAnimationInProgress);
        // The exit starts from the full drag position, although the finger had no sideways
        // movement at all.
        Assert.Equal(world.Card.maxMovementPosition, world.CardX, 3);
        Assert.Equal(20, Food);
    }

    [Fact]
    public void The_exit_slides_out_then_the_next_card_flips_in_face_down_first_and_releases_the_lock()
    {
        var controller = world.Controller!;
        world.SlowDrag(0.08f);
        // The exit raised the lock; the next card is already on the table but waits for the exit to end.
        Assert.True(controller.LockInput);
        Assert.NotEqual("Drain_Food", GameController.CurrentCard?.id);
        var p = world.Card.maxMovementPosition;
        // Part-way through the exit the card is beyond its full drag position. A range is checked
        // because time passes in whole frames.
        world.StepSeconds(0.17f);
        Assert.InRange(world.CardX, p * 1.3f, p * 1.7f);
        // The rules already hold the next card, but the one sliding out must keep its own name
        // until it is gone.
        Assert.Equal(RulesWorld.Card("Drain_Food").CharacterName, world.Card.characterNameText!.Value);

        // Stops on the very frame the exit ends; a few frames later the turn would be under way
        // and the angle below 170.
        while (world.Card.OutAnimationInProgress)
            world.Step();
        // The frame the exit ends the new card is face down at the centre, then turns over in half a second.
        Assert.Equal(0f, world.CardX);
        Assert.InRange(world.Card.Transform.RotationY, 170f, 180f);
        Assert.True(world.Card.Transform.ShowsBack);
        world.StepSeconds(0.25f);
        Assert.InRange(world.Card.Transform.RotationY, 60f, 120f);
        // 0.25 and 0.3 make 0.55 s, just over the half second of the turn, so the card must be
        // exactly face up.
        world.StepSeconds(0.3f);
        Assert.Equal(0f, world.Card.Transform.RotationY);
        Assert.Equal(GameController.CurrentCard!.CharacterName, world.Card.characterNameText.Value);
        world.SettleCard();
        // Zero, not merely lower: a unit left behind would keep the player locked out.
        Assert.Equal(0, controller.LockInputCounter);
        Assert.Contains(world.Rules.Screen.Sounds.Played, s => s.Clip == "cardTurn");
    }

    [Fact]
    public void Without_the_flip_the_next_card_shows_at_once_and_the_lock_comes_free()
    {
        world.Card.InAnimationEnabled = false;
        world.SlowDrag(0.08f);
        // The extra 0.05 s is three frames, enough to be past the end of the exit.
        world.StepSeconds(world.Card.outAnimationTime + 0.05f);
        // Face up, not left showing its back as the exit ended.
        Assert.Equal(0f, world.Card.Transform.RotationY);
        Assert.Equal(0, world.Controller!.LockInputCounter);
    }

    [Fact]
    public void Hiding_during_the_exit_empties_the_texts_at_once_and_the_pictures_after_the_exit()
    {
        world.SlowDrag(0.08f);
        world.Card.HideCardInfo();
        Assert.Equal("", world.Card.characterNameText!.Value);
        Assert.Equal("", world.Card.leftActionText!.Value);
        // The pictures stay while the card slides out, or an empty card would be seen leaving.
        Assert.True(world.Card.cardFrame!.SceneObject.ActiveSelf);
        world.StepSeconds(world.Card.outAnimationTime + 0.05f);
        Assert.False(world.Card.characterImage!.SceneObject.ActiveSelf);
        Assert.False(world.Card.cardFrame.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gesture_that_starts_while_a_popup_shows_is_ignored_to_its_end()
    {
        var popups = new RecordingScreenPopups { IsShowingPopup = true };
        world.Card.popups = popups;
        world.Touch(TouchPhase.Began, new(0.5f, 0.45f));
        // The popup is gone before the finger moves. The drag then reaches 0.1, enough to choose,
        // so only the state at the start of the gesture can have blocked it.
        popups.IsShowingPopup = false;
        for (var i = 1; i <= 20; i++)
            world.Touch(TouchPhase.Moved, new(0.5f + 0.005f * i, 0.45f));
        world.Touch(TouchPhase.Ended, new(0.6f, 0.45f));
        Assert.Equal(0f, world.CardX);
        Assert.Equal(50, Food);
    }

    [Fact]
    public void Gestures_and_keys_wait_while_the_input_is_locked()
    {
        world.Controller!.LockInputCounter++;
        world.SlowDrag(0.08f);
        world.Key(Key.Right);
        // Pressed twice because the first press only leans the card and the second would commit
        // the answer.
        world.Key(Key.Right);
        Assert.Equal(0f, world.CardX);
        Assert.Equal(50, Food);
    }

    [Fact]
    public void The_keyboard_leans_like_a_full_drag_commits_with_the_same_key_and_recentres()
    {
        world.Key(Key.Right);
        Assert.Equal(SwipeDirection.Right, world.Card.optionChosed);
        world.StepSeconds(0.12f);
        Assert.Equal(world.Table.RightResponse.showedPosition, world.Table.RightResponse.X, 3);
        Assert.NotNull(world.Rules.Screen.Sounds.Played.Find(s => s.Clip == "cardRight").Clip);
        // Down takes the lean back without choosing, which leaves nothing for Enter to commit.
        world.Key(Key.Down);
        Assert.Equal(0f, world.CardX);
        Assert.Equal(SwipeDirection.Stationary, world.Card.optionChosed);
        world.Key(Key.Enter); // nothing leans: nothing is chosen
        Assert.Equal(50, Food);

        world.Key(Key.A);
        Assert.True(world.CardX < 0f);
        world.Key(Key.A);
        Assert.Equal(55, Food);
    }

    [Fact]
    public void A_keyboard_lean_obeys_the_forcing_modificators_and_enter_commits_what_it_previews()
    {
        GameController.ActiveModificators = [ModificatorWith("Mirror")];
        world.Key(Key.Right);
        Assert.Equal(SwipeDirection.Left, world.Card.optionChosed);
        // Commits the previewed answer and not the key pressed before: Food goes to 55, where the
        // right answer would give 20.
        world.Key(Key.Space);
        Assert.Equal(55, Food);
    }

    [Fact]
    public void The_hand_swings_the_card_past_the_choosing_distance_and_a_touch_ends_it()
    {
        world.Card.StartTutorialAnimation();
        Assert.True(world.Card.IsTutorialHandShown);
        // Collects the previews over two seconds, so the test does not depend on the frame in
        // which the hand reaches either side.
        var seen = new HashSet<SwipeDirection>();
        for (var i = 0; i < 120; i++)
        {
            world.Step();
            seen.Add(world.Card.optionChosed);
        }
        Assert.Contains(SwipeDirection.Left, seen);
        Assert.Contains(SwipeDirection.Right, seen);

        world.Touch(TouchPhase.Began, new(0.5f, 0.45f));
        world.Touch(TouchPhase.Ended, new(0.5f, 0.45f));
        world.Step();
        Assert.False(world.Card.IsTutorialHandShown);
        Assert.Equal(0f, world.CardX);
        // Whatever the hand previewed last, a tap chooses nothing.
        Assert.Equal(50, Food);
    }

    private static Modificator ModificatorWith(string id) => RulesWorld.Modificator(id);
}
