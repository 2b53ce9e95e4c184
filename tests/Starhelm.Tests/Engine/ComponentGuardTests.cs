/*
 * Checks that an exception in a component step or a frame task is caught, logged as an error and
 * kept from disturbing anything else. The constructor swaps in a platform context with a recording
 * log, and Harness turns off rethrowing on the engine. Each test then puts a faulty piece beside
 * Counter components, steps some frames, and compares update counts, drawn quads and log messages.
 */
using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Tests.Ui;

namespace Starhelm.Tests.Engine;

/// <summary>One faulty component or task is logged and stopped; the frame goes on for everybody else.</summary>
[Collection("GlobalState")]
public sealed class ComponentGuardTests : IDisposable
{
    private readonly RecordingLogSink log = new();
    private readonly PlatformContextScope platform;

    /// <summary>
    /// xUnit builds a new instance for each test, so this replacement and the Dispose below enclose
    /// exactly one test. Without Dispose the context would stay replaced for later tests.
    /// </summary>
    public ComponentGuardTests() =>
        platform = PlatformContext.Replace(new PlatformContext { LogSinks = [log], RethrowComponentErrors = false });

    public void Dispose() => platform.Dispose();

    private static UiHarness Harness()
    {
        var ui = new UiHarness();
        // The harness rethrows for the other tests; these want the guard.
        ui.Engine.RethrowsComponentErrors = false;
        return ui;
    }

    private List<string> ErrorsAbout(string text) => log.At(LogLevel.Error).Where(m => m.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Awake and Start run once and so fail once. Update fails in each of the three frames, which
    /// shows that a throwing component is not switched off.
    /// </summary>
    [Theory]
    [InlineData("Awake", 1)]
    [InlineData("Start", 1)]
    [InlineData("Update", 3)]
    public void A_component_that_throws_is_logged_by_name_and_the_others_still_update_and_draw(string failingStep, int errors)
    {
        var ui = Harness();
        var broken = ui.Rect("Broken", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-200, 0));
        // The step is set in the callback because Awake runs while the component is being added;
        // set afterwards, it would come too late for the Awake case.
        broken.AddComponent<Faulty>(f => f.FailingStep = failingStep);
        // This counter shares the object with the faulty component, and the one below sits on
        // another object, so both neighbours are checked.
        var besideIt = broken.AddComponent<Counter>();
        ui.Image(broken);
        var sound = ui.Rect("Sound", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(200, 0));
        var elsewhere = sound.AddComponent<Counter>();
        ui.Image(sound);

        ui.Step(3);

        Assert.Equal((3, 3), (besideIt.Updates, elsewhere.Updates));
        Assert.Single(ui.Drawn("Broken"));
        Assert.Single(ui.Drawn("Sound"));
        var logged = ErrorsAbout($"{failingStep} of {nameof(Faulty)} on \"Broken\" failed");
        Assert.Equal(errors, logged.Count);
        Assert.All(logged, m => Assert.Contains("broken on purpose", m));
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_ends_while_its_owners_other_tasks_and_the_frame_go_on()
    {
        var ui = Harness();
        var owner = ui.Rect("Owner", new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero).AddComponent<Counter>();
        ui.Image(owner.SceneObject);
        // This first frame gives the owner one update before the tasks start, which is why it ends
        // with 1 + 4 = 5.
        ui.Step();
        var ticks = 0;
        // The start call runs to the first yield, the next frame to the second, and the frame
        // after that throws, well within the four steps below.
        var failing = owner.StartTask(ThrowsOnSecondFrame());
        var ticking = owner.StartTask(Ticks(() => ticks++));
        Assert.Equal(2, ui.Engine.Tasks.RunningCount);

        ui.Step(4);

        Assert.False(failing.IsRunning);
        Assert.True(ticking.IsRunning);
        Assert.Equal(1, ui.Engine.Tasks.RunningCount);
        Assert.Equal(5, ticks); // the first tick inside the start call, then one a frame
        Assert.Equal(5, owner.Updates);
        Assert.Single(ui.Drawn("Owner"));
        var error = Assert.Single(ErrorsAbout($"A frame task of {nameof(Counter)} failed"));
        Assert.Contains("a task broken on purpose", error);
    }

    private static IEnumerator<object?> ThrowsOnSecondFrame()
    {
        yield return null;
        yield return null;
        throw new InvalidOperationException("a task broken on purpose");
    }

    /// <summary>
    /// Never ends by itself, so the task can only stop running if the failure of its neighbour
    /// wrongly reaches it.
    /// </summary>
    private static IEnumerator<object?> Ticks(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.NextFrame;
        }
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed class Faulty : Component
    {
        public string FailingStep { get; set; } = "";

        protected override void Awake() => FailIn("Awake");

        protected override void Start() => FailIn("Start");

        protected override void Update() => FailIn("Update");

        /// <summary>
        /// Throws only in the step chosen by the test; the other two pass quietly.
        /// </summary>
        private void FailIn(string step)
        {
            if (step == FailingStep)
                throw new InvalidOperationException("broken on purpose");
        }
    }
}
