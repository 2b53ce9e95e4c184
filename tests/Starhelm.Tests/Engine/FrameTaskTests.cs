/*
 * Checks when frame tasks start, wait, resume and end. A task belongs to a component and is an
 * iterator whose yielded values say what to wait for; StartTask returns a handle that can stop it,
 * be asked whether it runs, or be yielded by another task. The owner Probe and the Steps iterator
 * write into one shared journal, so its order shows how updates and task steps interleave. Tests
 * advance time only through engine.Step.
 */
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Engine;

public class FrameTaskTests
{
    private readonly EngineCore engine = new();
    private readonly List<string> journal = [];
    private readonly Probe owner;

    public FrameTaskTests()
    {
        owner = new SceneObject("owner", engine.ActiveScene).AddComponent<Probe>(p => p.Journal = journal);
        // One frame is run and the journal cleared so that the owner's start-up entries are gone
        // and each test begins with an empty journal.
        engine.Step(0.1f);
        journal.Clear();
    }

    /// <summary>
    /// Writes one entry more than there are waits: "step 0" before the first, then "step n" once
    /// the nth wait is over. An entry therefore proves that its wait has ended.
    /// </summary>
    private IEnumerator<object?> Steps(params object?[] waits)
    {
        journal.Add("step 0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"step {i + 1}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_next_frame_waits_resume_after_all_updates()
    {
        owner.StartTask(Steps(Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["step 0"], journal);
        engine.Step(0.1f);
        Assert.Equal(["step 0", "p.Update", "step 1"], journal);
        engine.Step(0.1f);
        Assert.Equal(["step 0", "p.Update", "step 1", "p.Update", "step 2"], journal);
    }

    [Fact]
    public void A_task_started_during_an_update_waits_for_the_next_frame()
    {
        var started = false;
        owner.OnUpdate = () =>
        {
            // OnUpdate runs every frame; without this guard the second frame would start another
            // task and add a second "step 0".
            if (started)
                return;
            started = true;
            owner.StartTask(Steps(Wait.NextFrame));
        };
        engine.Step(0.1f);
        // Tasks resume after the updates of a frame, yet this one was started in that very frame,
        // so its wait is not over until the next.
        Assert.Equal(["p.Update", "step 0"], journal);
        engine.Step(0.1f);
        Assert.Equal(["p.Update", "step 0", "p.Update", "step 1"], journal);
    }

    [Theory]
    [InlineData(0.25f, 0.1f, 3)]  // 0.1, 0.2 not yet; 0.3 ≥ 0.25
    [InlineData(0.2f, 0.1f, 2)]   // exactly reached on the second frame
    [InlineData(0f, 0.1f, 1)]     // no time still waits for the next frame
    public void Seconds_resume_on_the_first_frame_at_which_that_much_frame_time_has_passed(float seconds, float frame, int framesUntilResume)
    {
        owner.StartTask(Steps(Wait.Seconds(seconds)));
        var frames = 0;
        // The limit of 100 keeps a wait that never ends from hanging the run; the comparison below
        // then fails instead.
        while (!journal.Contains("step 1") && frames < 100)
        {
            engine.Step(frame);
            frames++;
        }
        Assert.Equal(framesUntilResume, frames);
    }

    [Fact]
    public void A_condition_is_tested_at_once_then_once_per_frame()
    {
        var tests = 0;
        // The condition counts its own calls: 1 inside the start call, 2 in the first frame, and 3
        // in the second, where it becomes true.
        owner.StartTask(Steps(Wait.Until(() => ++tests >= 3)));
        Assert.Equal(1, tests);
        engine.Step(0.1f);
        Assert.DoesNotContain("step 1", journal);
        engine.Step(0.1f);
        Assert.Contains("step 1", journal);
        Assert.Equal(3, tests);

        journal.Clear();
        owner.StartTask(Steps(Wait.Until(() => true)));
        // A condition that already holds costs no frame: both steps run inside the start call.
        Assert.Equal(["step 0", "step 1"], journal);
    }

    [Fact]
    public void Stopping_by_handle_ends_the_task_for_good_and_a_stale_handle_stops_nothing()
    {
        var first = owner.StartTask(Steps(Wait.NextFrame, Wait.NextFrame));
        first.Stop();
        Assert.False(first.IsRunning);
        journal.Clear();
        // The new task may reuse the slot; the old handle must not reach it.
        var second = owner.StartTask(Steps(Wait.NextFrame));
        first.Stop();
        Assert.True(second.IsRunning);
        engine.Step(0.1f);
        Assert.Equal(["step 0", "p.Update", "step 1"], journal);
        first.Stop();
        second.Stop(); // stopping an ended task does nothing
    }

    [Fact]
    public void A_stopped_task_runs_its_cleanup_but_no_further_step()
    {
        // Stopping disposes the iterator, which runs its finally block but not the code after the
        // yield. "cleanup" comes before "p.Update", so this happens inside Stop and not in the
        // next frame.
        IEnumerator<object?> WithCleanup()
        {
            try
            {
                yield return null;
                journal.Add("after wait");
            }
            finally
            {
                journal.Add("cleanup");
            }
        }

        var task = owner.StartTask(WithCleanup());
        task.Stop();
        engine.Step(0.1f);
        Assert.Equal(["cleanup", "p.Update"], journal);
    }

    [Fact]
    public void Stop_all_and_the_owner_going_away_end_every_task_of_that_owner_only()
    {
        var other = new SceneObject("other", engine.ActiveScene).AddComponent<Probe>();
        var mine = owner.StartTask(Steps(Wait.NextFrame));
        var theirs = other.StartTask(Steps(Wait.NextFrame));
        owner.StopAllTasks();
        Assert.False(mine.IsRunning);
        Assert.True(theirs.IsRunning);

        var again = owner.StartTask(Steps(Wait.NextFrame));
        // Deactivating the object is enough to end its tasks; no frame runs before the check.
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        Assert.False(again.IsRunning); // not resumed on reactivation

        var last = other.StartTask(Steps(Wait.Seconds(5)));
        // The task has to be over as soon as Destroy returns, with no further step.
        other.SceneObject.Destroy();
        Assert.False(last.IsRunning);
    }

    [Fact]
    public void An_owner_whose_tasks_all_ended_hands_its_bookkeeping_on_without_sharing_it()
    {
        // The runner keeps an ended owner's task list for the next owner; two owners must never share one.
        var other = new SceneObject("other", engine.ActiveScene).AddComponent<Probe>();
        owner.StartTask(Steps(Wait.NextFrame));
        // This frame finishes the owner's only task, which frees its list for the other component
        // to take over in the next call.
        engine.Step(0.1f);
        var theirs = other.StartTask(Steps(Wait.Seconds(5)));
        var mine = owner.StartTask(Steps(Wait.Seconds(5)));
        // If both owners held the same list, this call would also end the other component's task.
        // The lines below check the same in the other direction.
        owner.StopAllTasks();
        Assert.False(mine.IsRunning);
        Assert.True(theirs.IsRunning);
        var again = owner.StartTask(Steps(Wait.Seconds(5)));
        other.StopAllTasks();
        Assert.False(theirs.IsRunning);
        Assert.True(again.IsRunning);
    }

    [Fact]
    public void A_task_can_wait_for_another_task()
    {
        // The inner task has to be started first: tasks resume in starting order, and only then
        // can the waiter see its end within the same pass.
        var inner = owner.StartTask(Steps(Wait.NextFrame, Wait.NextFrame));
        journal.Clear();
        IEnumerator<object?> Outer()
        {
            yield return inner;
            journal.Add("outer done");
        }

        owner.StartTask(Outer());
        engine.Step(0.1f);
        Assert.Equal(["p.Update", "step 1"], journal);
        engine.Step(0.1f);
        // The awaited task ends earlier in the same pass, so the waiter resumes in that pass too.
        Assert.Equal(["p.Update", "step 1", "p.Update", "step 2", "outer done"], journal);
    }
}
