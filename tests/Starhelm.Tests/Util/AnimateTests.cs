/*
 * Checks tweens, waits and delayed actions by stepping an engine by hand and looking at what the
 * callbacks recorded. The tasks run on the owner component, and RunFrames advances them by 0.1 s
 * per frame. Tweens write their progress into values and count their end in done. xUnit creates a
 * new instance for each test case, so both start empty. Part of the work happens inside the
 * starting call itself, which is why several tests assert before any frame has run.
 */
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Tests.Engine;
using Starhelm.Util;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Util;

public class AnimateTests
{
    private const float Frame = 0.1f;
    private readonly EngineCore engine = new();
    private readonly Probe owner;
    private readonly List<float> values = [];
    private int done;

    /// <summary>
    /// The step here is the engine's first frame, so the first frame a test runs is number 2; the
    /// next-frame test counts on that.
    /// </summary>
    public AnimateTests()
    {
        owner = new SceneObject("owner", engine.ActiveScene).AddComponent<Probe>();
        engine.Step(Frame);
    }

    private void RunFrames(int n)
    {
        for (var i = 0; i < n; i++)
            engine.Step(Frame);
    }

    [Fact]
    public void A_tween_starts_inside_the_call_steps_once_per_frame_and_ends_on_exactly_one()
    {
        owner.Animate(0.3f, values.Add, EaseType.EaseInQuadratic, onDone: () => done++);
        Assert.Equal([0f, 0f], values); // the start value and ease(0), before the call returns
        RunFrames(10);
        // One eased call per frame while elapsed ≤ 0.3 s (0.1, 0.2 and, rounding allowing, 0.3), then exactly 1.
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1, done);
        // Drops the two values sent inside the call and the closing 1, leaving the eased ones.
        var eased = values.Skip(2).SkipLast(1).ToArray();
        Assert.All(eased, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(Easings.Interpolate(0.1f / 0.3f, EaseType.EaseInQuadratic), eased[0], 5);
        Assert.InRange(eased.Length, 2, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_tween_without_duration_finishes_before_returning(float duration)
    {
        // No frame is stepped, so the start value, the 1 and on-done must all come within the
        // call.
        owner.Animate(duration, values.Add, onDone: () => done++);
        Assert.Equal([0f, 1f], values);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_starting_time_begins_midway_and_runs_about_half_as_long()
    {
        // The first value is the starting time itself, 0.15; the second is the progress, 0.15 /
        // 0.3 = 0.5.
        owner.Animate(0.3f, values.Add, startingTime: 0.15f, onDone: () => done++);
        Assert.Equal(0.15f, values[0]);
        Assert.Equal(0.5f, values[1], 5);
        var frames = 0;
        while (done == 0)
        {
            engine.Step(0.05f);
            frames++;
        }
        Assert.InRange(frames, 3, 4); // 0.15 s of 0.05 s frames, plus the final step
    }

    [Fact]
    public void A_condition_delays_setup_and_progress_until_the_frame_it_turns_true()
    {
        var tests = 0;
        var setupFrame = -1L;
        // The condition is tested once inside the call and then once per frame, so the fourth test
        // falls in the third frame. The delay of 0.2 s then takes two more frames.
        owner.Animate(0.3f, values.Add, waitForEvent: () => ++tests >= 4, onAnimationSetup: () => setupFrame = engine.FrameCount, delay: 0.2f);
        Assert.Empty(values);
        var startFrame = engine.FrameCount;
        RunFrames(3);
        Assert.Equal(startFrame + 3, setupFrame); // setup runs in the frame the condition held, before the delay
        Assert.Empty(values);
        RunFrames(2);
        Assert.Equal([0f, 0f], values);
    }

    [Fact]
    public void Stopping_halfway_keeps_the_last_value_and_skips_on_done()
    {
        var task = owner.Animate(1f, values.Add, onDone: () => done++);
        RunFrames(3);
        task.Stop();
        var last = values[^1];
        RunFrames(10);
        Assert.Equal(last, values[^1]);
        // Three frames of 0.1 s out of 1 s give about 0.3; the range leaves room for a frame
        // either way.
        Assert.InRange(last, 0.2f, 0.4f);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_tween_stopped_from_its_own_step_never_lends_itself_to_the_tween_started_there()
    {
        // Ended tweens are reused; one stopped inside its last step is still running that step, which calls its
        // own on-done, never the new tween's.
        var second = new List<float>();
        // The step already runs inside the Animate call, before first is assigned. Progress is 0
        // then, so the check on p returns before first is looked at.
        FrameTask first = default;
        first = owner.Animate(0.25f, p =>
        {
            values.Add(p);
            if (p < 1f || !first.IsRunning)
                return;
            first.Stop();
            owner.Animate(0.2f, second.Add, onDone: () => done++);
        }, onDone: () => done += 10);
        var third = new List<float>();
        owner.Animate(0.2f, third.Add, onDone: () => owner.Animate(0.2f, third.Add, onDone: () => done += 100));
        RunFrames(10);
        // Each on-done adds its own power of ten: 1 for the second tween, 10 for the first, 100
        // for the chained one. 111 therefore means that each ran exactly once.
        Assert.Equal(111, done);
        // 0.1 / 0.25 = 0.4 and 0.2 / 0.25 = 0.8, then the closing 1.
        Assert.Equal([0f, 0f, 0.4f, 0.8f, 1f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal([0f, 0f], second.Take(2));
        Assert.Equal(1f, second[^1]);
        // The chained tween began again from its start value after the first one's end.
        Assert.Equal(0f, third.Skip(third.IndexOf(1f)).First(v => v < 1f));
        Assert.Equal(1f, third[^1]);
    }

    [Fact]
    public void A_curve_shapes_the_tween_like_an_easing()
    {
        // The curve rises from 0 to 2, so halfway it gives 1. The tween still closes with exactly
        // 1, not with the curve's own end value of 2.
        var curve = Starhelm.Engine.Maths.ValueCurve.Linear(0, 0, 1, 2);
        owner.Animate(0.2f, values.Add, curve);
        RunFrames(5);
        Assert.Equal(0.5f * 2f, values[2], 4);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void Do_on_next_frame_never_runs_in_the_frame_it_was_asked_in()
    {
        var ran = 0L;
        // The request is made during frame 2, so the action may run in frame 3 at the earliest.
        owner.OnUpdate = () =>
        {
            if (engine.FrameCount == 2)
                owner.DoOnNextFrame(() => ran = engine.FrameCount);
        };
        RunFrames(1);
        Assert.Equal(0L, ran);
        RunFrames(1);
        Assert.Equal(3L, ran);

        owner.DoOnNextFrame(null); // an absent action is skipped
        RunFrames(1);
    }

    [Fact]
    public void Wait_for_event_runs_at_once_when_the_condition_holds_or_is_absent()
    {
        owner.WaitForEvent(() => true, () => done++);
        owner.WaitForEvent(null, () => done++);
        Assert.Equal(2, done);

        var open = false;
        owner.WaitForEvent(() => open, () => done++);
        // A condition that does not hold yet is tested again in later frames, so opening it takes
        // effect in the next one.
        RunFrames(2);
        Assert.Equal(2, done);
        open = true;
        RunFrames(1);
        Assert.Equal(3, done);
    }

    [Fact]
    public void Do_after_seconds_and_safe_stop()
    {
        // Two frames reach only 0.2 s; the third passes 0.25 s.
        var task = owner.DoAfterSeconds(0.25f, () => done++);
        RunFrames(2);
        Assert.Equal(0, done);
        RunFrames(1);
        Assert.Equal(1, done);

        var stopped = owner.DoAfterSeconds(0.1f, () => done++);
        owner.SafeStopTask(stopped);
        // Stopping an absent task is allowed and does nothing.
        owner.SafeStopTask(null);
        RunFrames(3);
        Assert.Equal(1, done);
        Assert.False(task.IsRunning);
    }
}
