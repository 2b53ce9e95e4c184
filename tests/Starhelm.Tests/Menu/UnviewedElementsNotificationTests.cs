/*
 * Follows one badge over the deaths and achievements decks through its whole life: creation,
 * recounts, a recount caused by the timeline popup, and destruction with its parent button. An
 * element counts when it is discovered and not viewed, so the test edits those two fields and then
 * triggers the static refresh, which reaches the badge without a reference to it.
 */
using Starhelm.Engine.Scenes;
using Starhelm.Menu;
using Starhelm.Rules;
using Starhelm.Tests.Popups;
using Starhelm.Tests.Rules;
using Starhelm.Timeline;

namespace Starhelm.Tests.Menu;

[Collection("GlobalState")]
public sealed class UnviewedElementsNotificationTests : IDisposable
{
    private readonly PopupWorld world;

    public UnviewedElementsNotificationTests()
    {
        RulesWorld.ResetClassState();
        world = new PopupWorld();
    }

    public void Dispose()
    {
        world.Dispose();
        // Badges are reached through static state, so it is cleared here to keep this test's badge
        // out of the next one.
        UnviewedElementsNotification.ResetForTests();
        RulesWorld.ResetClassState();
    }

    [Fact]
    public void The_badge_counts_new_elements_over_its_decks_hides_at_zero_and_comes_back_with_the_count()
    {
        // ToList copies the list but not its elements, so the edits below change what the badge
        // counts.
        var deaths = GameController.DeathsDeck!.ToList();
        var achievements = GameController.AchievementsDeck!.ToList();
        deaths[0].discoveredYear = 3020;
        achievements[0].discoveredYear = 3021;
        achievements[1].discoveredYear = 3022;
        achievements[1].viewed = true;
        var button = new SceneObject("GalleriesButton", world.Engine.ActiveScene, rectTransform: true);
        var badge = UnviewedElementsNotification.Create(button, GameController.DeathsDeck!, GameController.AchievementsDeck!);
        Assert.Same(button, badge.SceneObject.Parent);
        // deaths[0] and achievements[0] make 2; achievements[1] is left out as viewed. Create
        // counts by itself, with no refresh call.
        Assert.Equal((true, "2"), (badge.SceneObject.ActiveSelf, badge.numberText!.Value));

        deaths[0].viewed = true;
        achievements[0].viewed = true;
        UnviewedElementsNotification.UpdateNotifications();
        Assert.False(badge.SceneObject.ActiveSelf);

        deaths[1].discoveredYear = 3030;
        deaths[2].discoveredYear = 3031;
        deaths[3].discoveredYear = 3032;
        deaths[3].viewed = true;
        UnviewedElementsNotification.UpdateNotifications();
        // deaths[1] and deaths[2] are new, while deaths[3] is viewed already.
        Assert.Equal((true, "2"), (badge.SceneObject.ActiveSelf, badge.numberText.Value));

        // A death may bring a new one: the timeline popup counts again as it opens.
        deaths[4].discoveredYear = 3033;
        world.Manager.GetPopup<TimelinePopup>().Show();
        Assert.Equal("3", badge.numberText.Value);

        // A destroyed badge no longer listens.
        button.Destroy();
        world.Step();
        // Nothing is asserted after this call: the test passes if it returns without throwing.
        UnviewedElementsNotification.UpdateNotifications();
    }
}
