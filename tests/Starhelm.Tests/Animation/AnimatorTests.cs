/*
 * Plays a small four-state controller on a scene object and checks the pose, the events and the
 * current state after exact amounts of time. Make builds the object, its child, the event
 * collector and the animator; most tests then call Advance by hand, so no frame timing enters the
 * numbers. The looping test also steps the whole engine, to show that a disabled animator ignores
 * ordinary frames.
 */
using Starhelm.Engine.Animation;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Animation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// log sinks are static and shared.
/// </summary>
[Collection("GlobalState")]
public sealed class AnimatorTests
{
    /// <summary>
    /// The curves are straight lines with round ends so that expected values can be worked out by
    /// hand: Show moves x from 0 to 100 in one second, Hide from 100 to 300 in half a second. An
    /// empty path means the animated object itself, "Child" the object below it.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorController("Popup")
        .State("Idle", new AnimationClip("Idle").Linear("", AnimatedProperty.PositionX, 0, 0, 1, 0))
        .State("Show", new AnimationClip("Show").Linear("", AnimatedProperty.PositionX, 0, 0, 1, 100)
            .Linear("Child", AnimatedProperty.Scale, 0, 0.5f, 1, 1).Event(0f, "Began").Event(1f, "Shown", "done"))
        .State("Hide", new AnimationClip("Hide").Linear("", AnimatedProperty.PositionX, 0, 100, 0.5f, 300))
        .State("Loop", new AnimationClip("Loop", loop: true).Linear("", AnimatedProperty.RotationZ, 0, 0, 1, 360).Event(0.5f, "Half"))
        .Bool("Open")
        .Trigger("Close")
        .Transition(new AnimatorTransition("Idle", "Show", 0f, null, new AnimatorCondition("Open")))
        .Transition(new AnimatorTransition("Show", "Hide", 0f, 1f, new AnimatorCondition("Close")));

    private static (UiHarness Ui, Animator Animator, SceneObject Obj, EventCollector Events) Make()
    {
        var ui = new UiHarness();
        var obj = new SceneObject("Animated", ui.Root);
        new SceneObject("Child", obj);
        var events = obj.AddComponent<EventCollector>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = Controller());
        return (ui, animator, obj, events);
    }

    [Fact]
    public void Playing_a_state_applies_its_pose_on_an_update_of_zero_and_fires_its_events_once()
    {
        var (_, animator, obj, events) = Make();
        // Play only chooses the state and time; the zero-length Advance applies the pose. Starting
        // at 0.5 also skips the event at 0, so "Began" is first heard after the second Play.
        animator.Play("Show", 0.5f);
        animator.Advance(0f);
        Assert.Equal(50, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, obj.FindPath("Child")!.Transform.LocalScale.X, 3);

        animator.Play("Show");
        animator.Advance(0f);
        Assert.Equal(["Began:"], events.Heard);
        // The steps reach 0.6, 1.2 and 1.8 seconds. The second crosses the event at 1, and the
        // third must not fire it again although the clip stays at its end.
        animator.Advance(0.6f);
        animator.Advance(0.6f);
        animator.Advance(0.6f);
        Assert.Equal(["Began:", "Shown:done"], events.Heard);
        Assert.Equal(100, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Parameters_drive_transitions_and_a_trigger_is_used_up()
    {
        var (_, animator, _, _) = Make();
        animator.Advance(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetBool("Open", true);
        animator.Advance(0.1f);
        Assert.Equal("Show", animator.CurrentState);

        // The trigger waits for the exit time of the whole clip.
        animator.SetTrigger("Close");
        animator.Advance(0.5f);
        Assert.Equal("Show", animator.CurrentState);
        // Show had run for at most 0.6 seconds before this step, short of its exit time of 1; now
        // it is past it, so the waiting trigger is taken and reads false afterwards.
        animator.Advance(0.6f);
        Assert.Equal("Hide", animator.CurrentState);
        Assert.False(animator.GetBool("Close"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_and_then_lets_the_old_one_go()
    {
        var (_, animator, obj, _) = Make();
        animator.Play("Show", 1f);
        animator.Advance(0f);
        animator.CrossFade("Hide", 0.5f);
        Assert.True(animator.IsInTransition);
        animator.Advance(0.25f);
        // Show holds 100 at its end, Hide is at 200 a quarter second in: half way between.
        Assert.Equal(150, obj.Transform.LocalPosition.X, 2);
        // This completes the half-second fade. Hide has reached its end at 300, and any weight
        // left on Show would pull x below that.
        animator.Advance(0.25f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(300, obj.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_lap_and_a_disabled_animator_stands_still()
    {
        var (ui, animator, obj, events) = Make();
        animator.Play("Loop");
        // One long step has to report each lap it covers: the event falls at 0.5, 1.5 and 2.5
        // seconds. The remaining 0.6 of a lap gives 0.6 * 360 = 216 degrees.
        animator.Advance(2.6f);
        Assert.Equal(["Half:", "Half:", "Half:"], events.Heard);
        Assert.Equal(216, obj.Transform.RotationZ, 2);

        animator.Enabled = false;
        ui.Step(30);
        Assert.Equal(216, obj.Transform.RotationZ, 2);
        animator.Enabled = true;
        // Six frames are a tenth of a second, or 36 degrees. A larger turn would mean the time
        // spent disabled had been caught up.
        ui.Step(6);
        Assert.Equal(216 + 36, obj.Transform.RotationZ, 1);
    }

    [Fact]
    public void An_unknown_state_is_a_logged_error_and_changes_nothing()
    {
        var (_, animator, _, _) = Make();
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            animator.Play("Show");
            animator.Play("Shwo");
            Assert.Equal("Show", animator.CurrentState);
            Assert.Contains(log.At(LogLevel.Error), m => m.Contains("\"Shwo\""));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
