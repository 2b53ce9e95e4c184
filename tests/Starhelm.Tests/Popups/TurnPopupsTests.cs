/*
 * Runs a GameController with the real popups and SoundManager on a RulesWorld, to check that a
 * popup holds back the rest of a turn. The constructor resets the static popup state, registers
 * the templates and then creates the manager and the controller. The test applies an answer, steps
 * the world, closes the popup with Escape and compares the resources and the year.
 */
using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Input;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Tests.Rules;

namespace Starhelm.Tests.Popups;

/// <summary>The rules' follow-up steps through the real popups and sound manager.</summary>
[Collection("GlobalState")]
public sealed class TurnPopupsTests : IDisposable
{
    private readonly RulesWorld world = new();
    private readonly RecordingAudioDevice sound = new();
    private readonly PopupManager manager;
    private readonly GameController controller;

    public TurnPopupsTests()
    {
        // Static state may be left over from an earlier test, so it is reset before anything is
        // created and again on disposal.
        PopupWorld.ResetClassState();
        AudioSystem.Device = sound;
        SceneTemplates.RegisterPopups(Platform.Assets);
        SoundManagerTemplate.Register(Platform.Assets);
        manager = PopupManager.CreateIn(world.Engine.ActiveScene);
        controller = world.CreateController(withScreen: false, c =>
        {
            c.popups = new GamePopups();
            c.soundEffects = SoundManager.Instance;
        });
        world.Step();
    }

    public void Dispose()
    {
        PopupWorld.ResetClassState();
        world.Dispose();
    }

    [Fact]
    public void An_answer_with_extra_information_waits_for_its_popup_before_the_hidden_change_and_the_next_card()
    {
        RulesWorld.Table(controller, "Info_And_Event");
        var crew = GameController.GetResourceAmount(ResourceType.Crew);
        var year = GameController.TotalTime;
        controller.LockInputCounter++;
        controller.ApplyCardEffect(SwipeDirection.Left);
        var info = Assert.IsType<InfoPopup>(manager.TopPopup);
        Assert.Equal("Info_And_Event", GameController.CurrentCard!.id);
        world.Step(30);
        // Thirty steps have passed and the crew is unchanged: the turn waits for the popup to
        // close, not for time.
        Assert.Equal(crew, GameController.GetResourceAmount(ResourceType.Crew));

        world.Engine.Input.FeedKey(Key.Escape);
        world.Step(30);
        Assert.False(manager.IsShowingPopup);
        Assert.False(info.PopupCanvas!.Enabled);
        Assert.Equal(crew - 10, GameController.GetResourceAmount(ResourceType.Crew));
        Assert.NotEqual("Info_And_Event", GameController.CurrentCard?.id);
        Assert.Equal(year + 1, GameController.TotalTime);
    }
}
