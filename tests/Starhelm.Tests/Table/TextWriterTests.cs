/*
 * Checks how the writer component types a marked text into its label letter by letter while it
 * holds the controller's input lock. Each test sets the text, steps the world a counted number of
 * frames, then reads the label and the lock counter. The first letter appears on assignment,
 * without a step, so frame counts start from one visible letter. However a run ends, whether by
 * itself, by touch, by Stop or by another text, its lock must be released exactly once.
 */
using Starhelm.Engine.Input;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Tests.Rules;
using Starhelm.Ui;
using Starhelm.Util;
using TextWriter = Starhelm.Table.TextWriter;

namespace Starhelm.Tests.Table;

[Collection("GlobalState")]
public sealed class TextWriterTests : IDisposable
{
    private readonly RulesWorld world = new();
    private readonly GameController controller;
    private readonly TextWriter writer;
    private readonly Text label;

    /// <summary>
    /// The world already exists here, since field initializers run before this body; the two resets
    /// come before the controller and recognizer are created. After one step the counter is set to
    /// zero, so later counts show only the locks the writer takes.
    /// </summary>
    public TextWriterTests()
    {
        SwipeDragRecognizer.ResetForTests();
        Singleton<AppConfig>.ResetForTests();
        controller = world.CreateController(withScreen: false);
        new SceneObject("Input", world.Engine.ActiveScene).AddComponent<SwipeDragRecognizer>();
        var o = new SceneObject("Text", world.Engine.ActiveScene, rectTransform: true);
        label = o.AddComponent<Text>();
        writer = o.AddComponent<TextWriter>();
        world.Step();
        controller.LockInputCounter = 0;
    }

    public void Dispose()
    {
        SwipeDragRecognizer.ResetForTests();
        Singleton<AppConfig>.ResetForTests();
        world.Dispose();
    }

    /// <summary>
    /// Feeds only the press at mid-screen, with no lift, so typing has to finish on the press
    /// itself.
    /// </summary>
    private void Touch()
    {
        world.Engine.Input.FeedTouch(new Touch(0, TouchPhase.Began, new(0.5f, 0.5f)));
        world.Step();
    }

    [Fact]
    public void A_marked_text_types_a_letter_every_interval_pauses_and_a_touch_finishes_it()
    {
        writer.text = "[animate]Hello[stop_0.5] you";
        // The first letter in the same step; at 25 letters a second each letter lasts three frames.
        Assert.Equal("H", label.Value);
        Assert.Equal(1, controller.LockInputCounter);
        world.Step(2);
        Assert.Equal("H", label.Value);
        world.Step();
        Assert.Equal("He", label.Value);
        // Three more letters at three frames each complete the word. The 23 frames after that end
        // inside the half-second pause, so the label stands still while the writer still counts as
        // writing.
        world.Step(9);
        Assert.Equal("Hello", label.Value);
        world.Step(3 + 20);
        Assert.Equal("Hello", label.Value);
        Assert.True(writer.writing);

        Touch();
        Assert.Equal("Hello you", label.Value);
        Assert.False(writer.writing);
        Assert.Equal(0, controller.LockInputCounter);
        // The finished task does not type on, and a later touch does not release the lock again.
        controller.LockInputCounter = 2;
        // Starting from two makes a surplus release visible, as the counter would then drop to
        // one.
        world.Step(40);
        Touch();
        Assert.Equal("Hello you", label.Value);
        Assert.Equal(2, controller.LockInputCounter);
    }

    /// <summary>
    /// The time allowed is three letters at 0.04 s, the half-second pause and 0.1 s to spare.
    /// </summary>
    [Fact]
    public void The_typing_ends_by_itself_and_releases_the_lock_once()
    {
        writer.text = "[animate]Hi[stop_0.5]!";
        world.StepSeconds(0.04f * 3 + 0.5f + 0.1f);
        Assert.Equal("Hi!", label.Value);
        Assert.False(writer.writing);
        Assert.Equal(0, controller.LockInputCounter);
    }

    [Theory]
    [InlineData("Plain [stop_1] text", "Plain [stop_1] text")] // without the marker: as is, pause token included
    [InlineData("", "")]
    public void A_text_without_the_marker_is_shown_at_once(string text, string shown)
    {
        writer.text = text;
        Assert.Equal(shown, label.Value);
        Assert.Equal(0, controller.LockInputCounter);
    }

    /// <summary>
    /// Unlike an unmarked text, which keeps its pause token, a marked one loses both marker and
    /// token here. Dispose resets the config, so the switch does not carry over to other tests.
    /// </summary>
    [Fact]
    public void With_the_typewriter_off_a_marked_text_shows_its_plain_text_and_leaves_the_lock_alone()
    {
        AppConfig.Instance!.TextWriterAnimationEnabled = false;
        writer.text = "[animate]A[stop_1]B";
        Assert.Equal("AB", label.Value);
        Assert.Equal(0, controller.LockInputCounter);
    }

    /// <summary>
    /// Four frames leave "Lo" on the label. The 60 frames after clearing would show any letter the
    /// old run still added.
    /// </summary>
    [Fact]
    public void An_empty_text_while_typing_shows_nothing_and_releases_the_lock_once()
    {
        writer.text = "[animate]Long text";
        world.Step(4);
        writer.text = "";
        Assert.Equal("", label.Value);
        Assert.Equal(0, controller.LockInputCounter);
        world.Step(60);
        Assert.Equal("", label.Value);
    }

    /// <summary>
    /// The counter must read one, not two: the old run gives its lock back before the new run takes
    /// its own.
    /// </summary>
    [Fact]
    public void A_new_text_while_typing_completes_the_old_run_before_the_new_one_starts()
    {
        writer.text = "[animate]First";
        world.Step(3);
        writer.text = "[animate]Second";
        Assert.Equal("S", label.Value);
        Assert.Equal(1, controller.LockInputCounter);
    }

    /// <summary>
    /// Each row checks the label before and after the pause or typing should be over. For the
    /// malformed token, 15 frames add five letters to the first, giving "A[stop"; all eleven
    /// letters need 30 frames, so 33 is enough.
    /// </summary>
    [Theory]
    [InlineData("[animate]A[stop_.5]B", 3 + 24, "A", 3 + 33, "AB")] // .5 is half a second
    [InlineData("[animate]A[stop_2]B", 3 + 110, "A", 3 + 125, "AB")]
    [InlineData("[animate]A[stop_5.]B", 3 * 5, "A[stop", 3 * 11, "A[stop_5.]B")] // no digit after the point: typed out
    [InlineData("[animate][stop_5.]B", 3 * 5, "[stop_", 3 * 11, "[stop_5.]B")] // also at the start of a part
    public void Pause_tokens_pause_for_their_number_of_seconds(string text, int earlyFrames, string early, int lateFrames, string late)
    {
        writer.text = text;
        world.Step(earlyFrames);
        Assert.Equal(early, label.Value);
        world.Step(lateFrames - earlyFrames);
        Assert.Equal(late, label.Value);
    }

    /// <summary>
    /// Two frames show only the first bracket, so the rest must come from Stop, which has to treat
    /// the malformed token as text and release the lock.
    /// </summary>
    [Fact]
    public void Stopping_keeps_a_token_that_is_not_a_pause()
    {
        writer.text = "[animate][stop_5.]B";
        world.Step(2);
        writer.Stop();
        Assert.Equal("[stop_5.]B", label.Value);
        Assert.Equal(0, controller.LockInputCounter);
    }
}
