/*
 * Checks how named tweens and delays on a component replace one another, stop and finish. xUnit
 * builds a new instance for each test, so the constructor gives each one its own engine and owner.
 * Time passes only when a test steps the engine, one fixed frame at a time. The callbacks write
 * lines into the shared calls list, and most checks read from it which steps and completions ran,
 * and which did not.
 */
using Starhelm.Engine.Scenes;
using Starhelm.Tests.Engine;
using Starhelm.Util;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Util;

public class KeyedTweenTests
{
    /// <summary>
    /// At 0.1 s a frame a 1 s tween needs about ten steps, so running 12 frames outlasts it.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly EngineCore engine = new();
    private readonly Probe owner;
    private readonly object target = new();
    private readonly List<string> calls = [];

    public KeyedTweenTests()
    {
        owner = new SceneObject("owner", engine.ActiveScene).AddComponent<Probe>();
        engine.Step(Frame);
    }

    private void RunFrames(int n)
    {
        for (var i = 0; i < n; i++)
            engine.Step(Frame);
    }

    /// <summary>
    /// Progress is written with at most two decimals, so the end value reads as "first 1", the text
    /// the tests look for to see whether a tween reached its end.
    /// </summary>
    private void Start(string name, float time = 1f, string key = "Slide", object? on = null) =>
        owner.Animate(on ?? target, key, time, p => calls.Add($"{name} {p:0.##}"), onDone: () => calls.Add($"{name} done"));

    [Fact]
    public void A_tween_under_a_running_key_ends_its_predecessor_without_its_end_while_other_names_run_on()
    {
        var other = new object();
        Start("first");
        Start("sideways", key: "Fade");
        Start("elsewhere", on: other);
        RunFrames(2);
        // The handle comes from the replacing tween, not the replaced one. That tween lasts 0.2 s,
        // so 12 frames later it must have stopped running.
        var firstHandle = owner.Animate(target, "Slide", 0.2f, p => calls.Add($"second {p:0.##}"), onDone: () => calls.Add("second done"));
        RunFrames(12);

        Assert.DoesNotContain("first 1", calls);
        Assert.DoesNotContain("first done", calls);
        Assert.Equal("second done", calls.Last(c => c.StartsWith("second", StringComparison.Ordinal)));
        Assert.Contains("sideways done", calls);
        Assert.Contains("elsewhere done", calls);
        Assert.False(firstHandle.IsRunning);
        Assert.False(owner.IsTweening(target, "Slide"));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "first 1,first done")]
    public void Stopping_by_name_completes_the_tween_only_when_asked(bool complete, string ending)
    {
        Start("first");
        RunFrames(3);
        // Dropping the progress of the first three frames leaves only what the stop itself causes.
        // The 12 frames after it would expose a tween that kept running.
        calls.Clear();

        Assert.True(owner.StopTween(target, "Slide", complete));
        RunFrames(12);

        Assert.Equal(ending, string.Join(",", calls));
        Assert.False(owner.StopTween(target, "Slide", complete: true)); // nothing left: the completion ran once
    }

    [Fact]
    public void Completing_a_tween_that_has_not_begun_jumps_to_its_end_without_its_setup()
    {
        var setups = 0;
        // The awaited condition never holds, so the tween is still waiting when it is stopped.
        owner.Animate(target, "Slide", 1f, p => calls.Add($"p {p:0.##}"), onDone: () => calls.Add("done"),
            onAnimationSetup: () => setups++, waitForEvent: () => false);

        owner.StopTween(target, "Slide", complete: true);
        RunFrames(3);

        Assert.Equal(["p 1", "done"], calls);
        Assert.Equal(0, setups);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_under_the_same_name()
    {
        // A pulse: the way up hands over to the way down under one name, and a new pulse ends either half.
        owner.Animate(target, "Pulse", 0.1f, p => calls.Add($"up {p:0.##}"), onDone: () =>
            owner.Animate(target, "Pulse", 0.3f, p => calls.Add($"down {p:0.##}"), onDone: () => calls.Add("down done")));
        // The way up takes 0.1 s, so two frames finish it and leave the 0.3 s way down under way.
        RunFrames(2);
        Assert.Contains("up 1", calls);
        Assert.True(owner.IsTweening(target, "Pulse")); // the way down

        Start("again", time: 0.1f, key: "Pulse");
        // 0.6 s is longer than the way down needs, so a missing "down done" means it was replaced,
        // not that it ran out of time.
        RunFrames(6);

        Assert.DoesNotContain("down done", calls);
        Assert.Contains("again done", calls);
    }

    [Fact]
    public void A_tween_replaced_from_its_own_step_makes_no_further_call()
    {
        // The first step of the first tween starts its own successor: the rest of that step is skipped.
        var first = 0;
        owner.Animate(target, "Slide", 1f, p =>
        {
            // Only the first call starts the successor; the counter then shows whether any later
            // step still reached the replaced tween.
            if (first++ == 0)
                Start("second", time: 0f);
        }, onDone: () => calls.Add("first done"));
        RunFrames(12);

        Assert.Equal(1, first);
        Assert.Equal(["second 0", "second 1", "second done"], calls);
    }

    [Fact]
    public void A_named_delay_runs_after_its_time_unless_replaced()
    {
        // Two frames make 0.2 s, short of 0.25 s; the third makes 0.3 s and the delay runs.
        owner.DoAfterSeconds(target, "Slide", 0.25f, () => calls.Add("late"));
        RunFrames(2);
        Assert.Empty(calls);
        RunFrames(1);
        Assert.Equal(["late"], calls);

        owner.DoAfterSeconds(target, "Slide", 0.25f, () => calls.Add("cancelled"));
        // A tween takes over the name from a waiting delay: both kinds share the same names.
        Start("replacing", time: 0f);
        RunFrames(5);
        Assert.DoesNotContain("cancelled", calls);
    }

    [Fact]
    public void An_owner_that_goes_away_ends_its_named_tweens_and_frees_their_names()
    {
        Start("first");
        owner.SceneObject.SetActive(false);
        RunFrames(2);

        Assert.False(owner.IsTweening(target, "Slide"));
        Assert.False(owner.StopTween(target, "Slide", complete: true));
        Assert.DoesNotContain("first done", calls);
    }

    [Fact]
    public void Ended_routines_are_reused_without_mixing_up_two_tweens()
    {
        // Many short tweens under alternating names: every one ends with its own last value and completion.
        for (var i = 0; i < 20; i++)
        {
            // The callbacks run in later frames, when the shared loop variable has moved on, so
            // each needs its own copy of the name.
            var name = "t" + i;
            owner.Animate(target, i % 2 == 0 ? "A" : "B", 0.25f, p => calls.Add($"{name} {p:0.##}"), onDone: () => calls.Add($"{name} done"));
            RunFrames(1);
        }
        // Tweens 18 and 19 have no successor, and these frames give both the three they need to
        // finish.
        RunFrames(3);

        for (var i = 0; i < 20; i++)
        {
            var finished = calls.Contains($"t{i} done");
            // A tween lasting three frames is replaced two frames after it started by the next one under its name.
            Assert.Equal(i >= 18, finished);
        }
    }
}
