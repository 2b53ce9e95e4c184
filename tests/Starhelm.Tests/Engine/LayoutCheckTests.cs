/*
 * Exercises the engine's layout check by building small canvases with the UI harness, stepping
 * frames and reading the warnings they leave in a recording sink. The constructor puts a platform
 * context holding that sink in place before each test, and disposal brings back the previous one,
 * so warnings don't carry over between tests. The remaining tests look beneath the warning, at the
 * laid-out flag on transforms and at the environment variable that switches the check on.
 */
using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Tests.Ui;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Engine;

/// <summary>The layout check: a frame drawing something never laid out is logged, a sound frame is not.</summary>
[Collection("GlobalState")]
public sealed class LayoutCheckTests : IDisposable
{
    private readonly RecordingLogSink log = new();
    private readonly PlatformContextScope platform;

    public LayoutCheckTests() => platform = PlatformContext.Replace(new PlatformContext { LogSinks = [log] });

    public void Dispose() => platform.Dispose();

    /// <summary>
    /// Filters the whole log afresh on each read, so a later assertion also covers warnings from
    /// earlier frames of the same test.
    /// </summary>
    private IEnumerable<string> Reports => log.At(LogLevel.Warning).Where(m => m.StartsWith(EngineCore.UnplacedDrawMessage, StringComparison.Ordinal));

    [Fact]
    public void A_child_made_inside_the_draw_is_reported_once_with_its_frame_and_path_and_sound_frames_are_not()
    {
        var ui = new UiHarness();
        ui.Engine.ChecksLayout = true;
        var panel = ui.Rect("Panel", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        ui.Image(panel);
        // Popups and scene changes made by clicks are laid out before the draw, so the check stays quiet.
        var button = panel.AddComponent<Button>();
        button.OnClick.AddListener(() => ui.Image(ui.Rect("Added", new Vector2(0.5f, 0.5f), new Vector2(50, 50), new Vector2(300, 0))));
        ui.Step();
        ui.Click(new Vector2(540, 960));
        Assert.Empty(Reports);

        // Broken on purpose: an object made while drawing is drawn before any layout saw it.
        ui.Rect("Lazy", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, 400)).AddComponent<LazyDrawer>();
        ui.Step();
        // Read after the step, so it is the number of the frame that has just drawn the lazy
        // children.
        var frame = ui.Engine.FrameCount;
        // LazyDrawer makes two objects in one draw: the first is named by its path, the second is
        // only counted.
        Assert.Equal([$"Unplaced draw command in frame {frame}: Canvas/Lazy/Made in draw and 1 more object."], Reports);

        // By now both children have been through a layout and LazyDrawer makes no more, so the
        // single report must stay single.
        ui.Step(3);
        Assert.Single(Reports);
    }

    [Fact]
    public void Moving_an_object_to_another_parent_leaves_it_unplaced_until_the_next_layout()
    {
        var ui = new UiHarness();
        var left = ui.Rect("Left", new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(-200, 0));
        var right = ui.Rect("Right", new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(200, 0));
        var moved = ui.Rect("Moved", new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero, left);
        var inside = ui.Rect("Inside", new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero, moved);
        Assert.False(moved.Transform.IsLaidOut);
        ui.Step();
        Assert.True(moved.Transform.IsLaidOut && inside.Transform.IsLaidOut);

        // Only the parent of Moved changes, yet Inside must lose its flag too: new placement above
        // makes the whole subtree stale.
        moved.SetParent(right);
        Assert.False(moved.Transform.IsLaidOut);
        Assert.False(inside.Transform.IsLaidOut);
        // A layout pass alone restores both flags, with no full frame needed.
        ui.Engine.DoLayout();
        Assert.True(moved.Transform.IsLaidOut && inside.Transform.IsLaidOut);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData(null, false)]
    public void The_check_is_switched_on_by_its_variable(string? value, bool checks)
    {
        // The variable belongs to the whole process, so the old value is kept and put back even
        // when the assertion fails. Setting null removes the variable, which is the unset case.
        var before = Environment.GetEnvironmentVariable(EngineCore.CheckLayoutVariable);
        Environment.SetEnvironmentVariable(EngineCore.CheckLayoutVariable, value);
        try
        {
            Assert.Equal(checks, new EngineCore().ChecksLayout);
        }
        finally
        {
            Environment.SetEnvironmentVariable(EngineCore.CheckLayoutVariable, before);
        }
    }

    /// <summary>Makes two children with pictures the first time it draws: the wrong place to build anything.</summary>
    private sealed class LazyDrawer : Component, IDrawable
    {
        private bool made;

        public void Draw(DrawList list)
        {
            // Without this guard each frame would add two more unplaced objects and the test could
            // not expect a single report.
            if (made)
                return;
            made = true;
            var child = new SceneObject("Made in draw", SceneObject, rectTransform: true);
            child.AddComponent<Image>();
            new SceneObject("Second", child, rectTransform: true).AddComponent<Image>();
        }
    }
}
