using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>
/// The timeline popup's controls after a death, clicked in the real window with the layout check on: each
/// leads where it should, and no frame on the way draws anything that was never laid out.
/// </summary>
[Collection("Window")]
public sealed class TimelineWindowTests(XServer x)
{
    /// <summary>
    /// On the first planet, whose timeline has a home control, with a card whose right answer ends the captain
    /// at once (and opens no popup on the way).
    /// </summary>
    private static void DuelOnThePlanet(KeyValueStore store)
    {
        store.SetInt("IntroTutorialPlayed", 1);
        store.SetString("CurrentCard", "P1_Ashan_Duel_2");
        store.SetString("Location", "Planet1");
        store.SetString("LocationsUnlocked", "Planet1");
    }

    private DesktopApp DieAndShowTheTimeline()
    {
        var app = DesktopApp.Start(x, ["--scene", "Game"], LayoutCheck.On, save: DuelOnThePlanet, nullSound: true);
        app.AnswerWithKey("Right");
        Assert.Equal(DesktopApp.TurnEnd.CaptainDied, app.FinishTurn());
        app.CloseDeathReport();
        TimelineControls.WaitUntilUsable(app, "timeline", home: true);
        return app;
    }

    [WindowFact]
    public void After_a_death_the_new_mission_control_brings_the_successor_to_the_table()
    {
        using var app = DieAndShowTheTimeline();
        TimelineControls.Click(app, TimelineControls.NewMissionButton);
        app.WaitUntil(() => app.AnalyticsCount("uiInteraction", "NewMission_From_Death") == 1, "the new-mission control took no click");
        // The successor's first card comes to the table and takes an answer.
        app.AnswerWithKey("Left");
        Assert.Equal(1, app.AnalyticsCount("cardPlayed", "\"captainNumber\":2,"));
        Assert.Equal(("2", "Planet1"), (app.Saved("CaptainNumber"), app.Saved("Location")));
        LayoutCheck.AssertEveryFrameLaidOut(app);
    }

    [WindowFact]
    public void After_a_death_the_home_control_opens_the_menu_whose_planet_leads_back_to_the_successor()
    {
        using var app = DieAndShowTheTimeline();
        TimelineControls.Click(app, TimelineControls.HomeButton);
        app.WaitUntil(() => app.AnalyticsCount("uiInteraction", "Menu_From_Death") == 1, "the home control took no click");
        app.WaitForLog(@"\[Menu\] Scene built; the mission is at Planet1");
        app.WaitForLog(@"First frame of scene ""Menu"" drawn");
        Assert.Equal(0, app.AnalyticsCount("uiInteraction", "NewMission_From_Death"));

        // The planet the mission is on goes on with the next captain.
        PlanetSelection.WaitForButton(app, "menu");
        PlanetSelection.ClickButton(app);
        app.WaitUntil(() => app.AnalyticsCount("uiInteraction", "NewMission_Planet1_From_PlanetSelection") == 1, "the planet button took no click");
        app.WaitForLogCount(@"\[Game\] Scene built", 2, 20);
        app.WaitForCardReady();
        Assert.Equal("2", app.Saved("CaptainNumber"));
        LayoutCheck.AssertEveryFrameLaidOut(app);
    }
}
