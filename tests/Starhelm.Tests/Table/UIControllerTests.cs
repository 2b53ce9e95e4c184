/*
 * Checks screen shape, resize notice and the game's on-screen controls on a real card table built
 * without a game controller. The constructor steps one frame, so every test starts from a table
 * that has already run once.
 */
using System.Numerics;
using Starhelm.Ui;

namespace Starhelm.Tests.Table;

[Collection("GlobalState")]
public sealed class UIControllerTests : IDisposable
{
    private readonly TableWorld world = new(withController: false);

    public UIControllerTests() => world.Step();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The limit is inclusive: 2160 by 1080 is exactly two and counts as tall, while 2159 falls
    /// just short. Orientation does not matter.
    /// </summary>
    [Theory]
    [InlineData(2160, 1080, true)]
    [InlineData(1080, 2160, true)]
    [InlineData(2159, 1080, false)]
    [InlineData(1125, 2436, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 960, false)]
    public void A_screen_is_tall_when_its_long_side_is_at_least_twice_the_short_one(int width, int height, bool tall) =>
        Assert.Equal(tall, UIController.IsTall(new Vector2(width, height)));

    [Fact]
    public void A_resize_is_announced_one_frame_after_it_is_seen()
    {
        var raised = 0;
        UIController.OnScreenResolutionChanged += () => raised++;
        world.Engine.ScreenSize = new Vector2(800, 1000);
        world.Step();
        Assert.Equal(0, raised);
        world.Step();
        Assert.Equal(1, raised);
        // Further frames at the same size must not raise the event again.
        world.Step(5);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Each wait runs 0.05 s past the animation time so that the fade has ended. The second show
    /// finds the contents already visible, and the callback count must stay at one.
    /// </summary>
    [Fact]
    public void Show_callbacks_run_once_and_hidden_contents_stay_active_but_transparent()
    {
        var hud = world.Table.Hud;
        var shown = 0;
        hud.OnContentDidShow.Add(() => shown++);
        var hidden = false;
        hud.HideContents(() => hidden = true);
        world.StepSeconds(hud.animationTime + 0.05f);
        Assert.True(hidden);
        Assert.Equal(0f, hud.uiContents!.Alpha);
        Assert.False(hud.uiContents.Interactable);
        Assert.True(hud.uiContents.SceneObject.ActiveInHierarchy);
        hud.ShowContents();
        world.StepSeconds(hud.animationTime + 0.05f);
        hud.ShowContents();
        world.StepSeconds(hud.animationTime + 0.05f);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void The_settings_button_records_its_click_and_opens_the_bound_settings()
    {
        var popups = new RecordingScreenPopups();
        world.Table.Hud.GamePopups = popups;
        world.Table.SettingsButton.Press();
        Assert.Equal(["settings"], popups.Opened);
        // Requiring a single event also proves that building the table and its first frame record
        // no click.
        var click = Assert.Single(world.Rules.Recorder.Events);
        Assert.Equal("Settings_From_Game", click["UIName"]);
        Assert.Equal("GameUIController", click["UILocation"]);
    }
}
