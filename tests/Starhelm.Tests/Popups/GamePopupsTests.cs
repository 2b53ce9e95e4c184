/*
 * Checks the popups shown over the game: settings, credits, collectible information, unlock
 * notices, resource help and the death report, along with the GamePopups calls that open some of
 * them for a turn. Each test resets the class state, gets a popup from the manager of a fresh
 * PopupWorld, shows it and steps frames so that opening, hiding and delayed work can finish.
 * Results are read from the popup's fields, the popup stack, the store, the played sounds and the
 * recorded analytics rows.
 */
using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Services;
using Starhelm.Tests.Rules;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Popups;

/// <summary>
/// Decks, services and the sound manager are reached through static members, so these tests share a
/// collection and do not run beside others that change them.
/// </summary>
[Collection("GlobalState")]
public sealed class GamePopupsTests : IDisposable
{
    private readonly PopupWorld world;

    public GamePopupsTests()
    {
        RulesWorld.ResetClassState();
        world = new PopupWorld();
    }

    public void Dispose()
    {
        world.Dispose();
        RulesWorld.ResetClassState();
    }

    /// <summary>
    /// Thirty frames let the popup finish opening before a test taps or measures it. A test that
    /// opens it again should go on with the returned popup.
    /// </summary>
    private SettingsPopup OpenSettings()
    {
        var settings = world.Manager.GetPopup<SettingsPopup>();
        settings.Show();
        world.Step(30);
        return settings;
    }

    // The space between the lower edge of one object and the upper edge of the next one down, in canvas units.
    private static float GapBetween(SceneObject upper, SceneObject lower)
    {
        // Of the two differences, the one that fits the order of the boxes is the gap, whichever
        // way y grows. Boxes at 100 to 140 and 60 to 80 give 100 - 80 = 20 and 60 - 140 = -80, so
        // 20; overlapping boxes give a negative result.
        var a = ((RectTransform)upper.Transform).WorldBounds();
        var b = ((RectTransform)lower.Transform).WorldBounds();
        return Math.Max(a.Min.Y - (b.Min.Y + b.Size.Y), b.Min.Y - (a.Min.Y + a.Size.Y));
    }

    /// <summary>
    /// Looks the label up on each call, so a check after a relabelling reads the current text.
    /// </summary>
    private static Text Label(SceneObject button) => button.Find("Label")!.GetComponent<Text>()!;

    /// <summary>
    /// A press of up to 8 frames without a drag is a tap and flips the switch; at 9 frames it is a
    /// hold and the value goes to the nearer end. A drag to 0.5 settles on 1 and one to 0.49 on 0.
    /// An event fires only if the settled value differs from the start.
    /// </summary>
    [Theory]
    [InlineData(1, 1, null, 0, "0")]
    [InlineData(1, 8, null, 0, "0")]
    [InlineData(1, 9, null, 1, "")]
    [InlineData(0, 20, 0.5f, 1, "1")]
    [InlineData(0, 20, 0.49f, 0, "")]
    [InlineData(1, 20, 0.7f, 1, "")]
    public void A_switch_toggles_on_a_tap_and_otherwise_settles_on_the_nearer_end(int start, int pressFrames, float? draggedTo,
        int settled, string fired)
    {
        var settings = OpenSettings();
        var sw = settings.musicSwitch!;
        // The start value is set before the listener is added, so the list records only what the
        // press causes.
        sw.Initialize(start);
        var events = new List<int>();
        sw.onValueChanged.AddListener(events.Add);
        // The handlers are called directly with no event data, so they must work without reading
        // it.
        sw.OnPointerDown(null!);
        // The frames between down and up are the length of the press, which decides between tap
        // and hold.
        world.Step(pressFrames);
        if (draggedTo is { } to)
            sw.Slider!.Value = to;
        sw.OnPointerUp(null!);
        world.Step(20);
        Assert.Equal(settled, sw.Slider!.Value);
        Assert.Equal(settled, sw.LastValue);
        Assert.Equal(fired, string.Join(",", events));
    }

    [Fact]
    public void A_switch_shows_its_state_in_labels_fill_and_knob_size()
    {
        var sw = OpenSettings().musicSwitch!;
        sw.Initialize(0);
        Assert.Equal((1f, 0f, 1f), (sw.offLabel!.Color.A, sw.onLabel!.Color.A, sw.handle!.Transform.LocalScale.X));
        // The look must change within this call, since no frame is stepped before the checks. The
        // knob grows from 1 to 1.35 on its way to the on state.
        sw.OnValueChanged(1f);
        Assert.Equal((0f, 1f, 1f), (sw.offLabel.Color.A, sw.onLabel.Color.A, sw.handleFill!.Color.A));
        Assert.Equal(1.35f, sw.handle.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Settings_open_on_the_saved_switches_without_an_event_and_each_change_is_stored_and_sent()
    {
        // The key is written before the popup opens, because the switches take their state from
        // the saved values then.
        Platform.Store.SetInt(SoundManager.MusicOnKey, 0);
        var settings = OpenSettings();
        Assert.Equal(0, settings.musicSwitch!.Slider!.Value);
        Assert.Equal(1, settings.fxSwitch!.Slider!.Value);
        // Setting the switches on opening must not count as a change by the player, so no row is
        // sent.
        Assert.Empty(world.Rows("options"));

        // A tap goes through the same press handling as above; the 20 frames let the switch settle
        // before the next one is touched.
        world.Click(settings.musicSwitch.SceneObject);
        world.Step(20);
        world.Click(settings.fxSwitch.SceneObject);
        world.Step(20);
        Assert.Equal(1, Platform.Store.GetInt(SoundManager.MusicOnKey));
        Assert.Equal(0, Platform.Store.GetInt(SoundManager.SoundFxOnKey));
        Assert.True(SoundManager.Instance!.MusicEnabled);
        Assert.False(SoundManager.Instance.FxEnabled);
        Assert.Equal(["option=MUSIC action=ENABLE", "option=SFX action=DISABLE"], world.Rows("options"));

        settings.Hide();
        world.Step(30);
        settings = OpenSettings();
        Assert.Equal((1f, 0f), (settings.musicSwitch!.Slider!.Value, settings.fxSwitch!.Slider!.Value));
        // Still the two rows from the taps: reopening with changed values has sent nothing.
        Assert.Equal(2, world.Rows("options").Count);
    }

    [Fact]
    public void Signing_in_and_out_from_settings_relabels_the_button_and_shows_achievements_only_when_signed_in()
    {
        // Sign-in can succeed only on an activated platform; the failure test further down leaves
        // this call out.
        GameServices.Platform.Activate();
        var settings = OpenSettings();
        var login = settings.playGamesButton!;
        Assert.Equal("RECORD ACHIEVEMENTS", settings.playGamesButtonText!.Value);
        Assert.False(settings.playGamesAchievementsButton!.ActiveSelf);
        // Signed out, the list closes up over the hidden button: the row after it follows sign-in at the list's gap.
        float GapUnderSignIn() => GapBetween(login, settings.SceneObject.Find("GameDivider")!);
        world.Step();
        // Measured while signed out, as the reference for the same gap under the achievements
        // button later.
        var closedUp = GapUnderSignIn();

        login.GetComponent<Button>()!.Press();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Platform.Store.GetInt(GameServices.UserLoggedOutKey, -1));
        // Sign-in completes on a later frame, so the label has not changed yet.
        Assert.Equal("RECORD ACHIEVEMENTS", Label(login).Value);
        world.Step(2);
        Assert.Equal("STOP RECORDING", Label(login).Value);
        Assert.True(settings.playGamesAchievementsButton.ActiveSelf);
        // The achievements button is now the row above the divider, so the gap is taken from it;
        // one unit of layout difference is allowed.
        Assert.Equal(closedUp, GapBetween(settings.playGamesAchievementsButton, settings.SceneObject.Find("GameDivider")!), 1f);
        Assert.InRange(closedUp, 10f, 40f);

        // One view of the achievements: the stand-in's screen is the game's gallery.
        settings.playGamesAchievementsButton.GetComponent<Button>()!.Press();
        world.Step();
        Assert.IsType<Starhelm.Menu.AchievementsGalleryPopup>(world.Manager.TopPopup);
        world.Manager.TopPopup!.Hide();
        world.Step(30);

        // Signing out, unlike signing in, takes effect within the press: the checks below step no
        // frame.
        login.GetComponent<Button>()!.Press();
        Assert.Equal(1, Platform.Store.GetInt(GameServices.UserLoggedOutKey));
        Assert.Equal("RECORD ACHIEVEMENTS", Label(login).Value);
        Assert.False(settings.playGamesAchievementsButton.ActiveSelf);
        Assert.Equal([
            "UIAction=Click UILocation=SettingsPopup UIType=LoginButton UIName=Log_In",
            "UIAction=Click UILocation=SettingsPopup UIType=SocialAchievementsButton UIName=Achievements_From_Settings",
            "UIAction=Click UILocation=SettingsPopup UIType=LoginButton UIName=Log_Out",
        ], world.Rows("uiInteraction"));
    }

    [Fact]
    public void A_failed_sign_in_leaves_the_signed_out_buttons()
    {
        var settings = OpenSettings();
        // The platform has not been activated here, so the attempt fails, and after two frames the
        // popup must still look signed out.
        settings.PlayGamesButtonClicked();
        world.Step(2);
        Assert.Equal("RECORD ACHIEVEMENTS", settings.playGamesButtonText!.Value);
        Assert.False(settings.playGamesAchievementsButton!.ActiveSelf);
    }

    [Fact]
    public void The_about_button_opens_the_credits_above_the_settings()
    {
        var settings = OpenSettings();
        settings.ShowAboutInfo();
        Assert.IsType<CreditsPopup>(world.Manager.TopPopup);
        // The settings stay on the stack beneath the credits, so closing the credits can lead back
        // to them.
        Assert.Equal(2, world.Manager.StackCount);
        Assert.Equal(["UIAction=Click UILocation=SettingsPopup UIType=AboutButton UIName=About_From_Settings"], world.Rows("uiInteraction"));
    }

    /// <summary>
    /// Returns the deck's own element, not a copy, so popups that look it up see the discovery. The
    /// id must exist in the deck.
    /// </summary>
    private static Modificator Discovered(string id)
    {
        var modificator = GameController.ModificatorsDeck!.GetElement(id)!;
        modificator.discoveredYear = 3047;
        modificator.discoveredBy = "Ilse Varga";
        return modificator;
    }

    [Fact]
    public void An_element_shows_its_name_text_and_discovery_and_a_template_without_the_captain_line_still_works()
    {
        var modificator = Discovered("Mod_Anna_Show");
        var popup = world.Manager.GetPopup<ModificatorInfoPopup>();
        popup.Show(modificator);
        Assert.Equal(modificator.Name.ToUpperInvariant(), popup.elementName!.Value);
        Assert.Equal(modificator.Description, popup.description!.Value);
        Assert.Equal("Discovered in 3047", popup.discoveredYear!.Value);
        Assert.Equal("by Captain Ilse Varga", popup.captainName!.Value);
        Assert.DoesNotContain("ERROR", popup.elementName.Value + popup.description.Value);

        var bare = world.Manager.GetPopup<DeathInfoPopup>();
        // Clearing the two fields before Show imitates a template without those lines; Show has to
        // skip them and still fill in the description.
        bare.captainName = null;
        bare.discoveredYear = null;
        var death = GameController.DeathsDeck!.First();
        bare.Show(death);
        Assert.Equal(death.Description, bare.description!.Value);
    }

    /// <summary>
    /// Each type listed here gets its own run of the layout test, and must derive from
    /// CollectibleElementInfoPopup because the test casts to it.
    /// </summary>
    public static TheoryData<Type> ElementPopups => new()
    {
        typeof(AchievementUnlockedPopup), typeof(ModificatorUnlockedPopup), typeof(DeathInfoPopup), typeof(AchievementInfoPopup),
        typeof(ModificatorInfoPopup), typeof(ActivableModificatorInfoPopup),
    };

    [Theory]
    [MemberData(nameof(ElementPopups))]
    public void The_discovery_lines_stand_clear_of_the_buttons_and_under_the_description(Type popupType)
    {
        // The popup type is known only at run time, so the generic GetPopup is closed over it by
        // reflection. A second public method of that name would make the lookup ambiguous.
        var popup = (CollectibleElementInfoPopup)typeof(PopupManager).GetMethod(nameof(PopupManager.GetPopup))!.MakeGenericMethod(popupType)
            .Invoke(world.Manager, null)!;
        // Achievement popups get an achievement and the others a modificator, the death popup
        // included: only the layout is measured, not the wording.
        popup.Show(popupType.Name.StartsWith("Achievement", StringComparison.Ordinal) ? GameController.AchievementsDeck!.First()
            : GameController.ModificatorsDeck!.First());
        // Bounds are read after two frames, once the layout has had time to run with the new
        // texts.
        world.Step(2);
        static RectF Bounds(SceneObject o) => ((RectTransform)o.Transform).WorldBounds();
        var captain = Bounds(popup.captainName!.SceneObject);
        var year = Bounds(popup.discoveredYear!.SceneObject);
        var description = Bounds(popup.description!.SceneObject);
        var buttons = popup.SceneObject.GetComponentsInChildren<Button>().Select(b => Bounds(b.SceneObject)).ToList();
        Assert.NotEmpty(buttons);
        // Canvas y grows downwards or upwards alike: what matters is the gap between neighbours.
        static float Gap(RectF a, RectF b) => Math.Max(a.Min.Y - (b.Min.Y + b.Size.Y), b.Min.Y - (a.Min.Y + a.Size.Y));
        foreach (var button in buttons)
            Assert.True(Gap(captain, button) >= 24f, $"the captain line is {Gap(captain, button):0} units from a button");
        // The year and the captain line may touch, so zero passes; a negative gap would mean that
        // they overlap.
        Assert.True(Gap(year, captain) >= 0f);
        Assert.True(Gap(description, year) >= 24f, $"the description is {Gap(description, year):0} units from the discovery year");
        // The minimum height keeps the gaps from being won by squeezing the description.
        Assert.True(description.Size.Y >= 300f, $"the description has only {description.Size.Y:0} units");
    }

    [Fact]
    public void The_credits_name_every_shipped_package_with_its_licence_text_in_a_list_that_scrolls()
    {
        var popup = world.Manager.GetPopup<CreditsPopup>();
        popup.Show();
        world.Step(30);
        var notices = popup.noticesText!.Value;
        // Every package the game and its window backend reference (the tools' and tests' own are not shipped).
        foreach (var package in new[] { "MonoGame.Framework.DesktopGL", "FontStashSharp.MonoGame", "Svg.Skia", "SkiaSharp", "Microsoft.Data.Sqlite",
            "SQLitePCLRaw", "StbImageSharp", "NVorbis", "HarfBuzzSharp", "ExCSS", "MonoGame.Library.SDL", "MonoGame.Library.OpenAL", "Noto Sans" })
            Assert.Contains(package, notices);
        // Besides the headings, phrases from the body of two licences are looked for, so a list of
        // names alone would not pass.
        foreach (var licence in new[] { "=== MIT", "=== MS-PL", "=== Zlib", "=== Apache-2.0", "=== BSD-3-Clause", "=== SIL Open Font License",
            "Permission is hereby granted, free of charge", "TERMS AND CONDITIONS FOR USE, REPRODUCTION, AND DISTRIBUTION" })
            Assert.Contains(licence, notices);
        // The blocks stack without overlapping, and the list is far taller than its window: it scrolls.
        var tops = popup.blocks.Select(b => ((RectTransform)b.Transform).AnchoredPosition.Y).ToList();
        // Zip pairs each block with the next one, and y must fall each time: tops of 0, -300 and
        // -800 give the pairs (0, -300) and (-300, -800).
        Assert.True(tops.Zip(tops.Skip(1)).All(pair => pair.Second < pair.First));
        // The parent of the content is the visible window, and the parent of that carries the
        // ScrollView, so the hierarchy is part of what is checked.
        var viewport = ((RectTransform)popup.content!.SceneObject.Parent!.Transform).Rect.Height;
        Assert.True(popup.content.SizeDelta.Y > 10 * viewport, $"the list is {popup.content.SizeDelta.Y:0} units for a {viewport:0} window");
        Assert.NotNull(popup.content.SceneObject.Parent!.Parent!.GetComponent<ScrollView>());
    }

    [Fact]
    public void The_unlock_popups_and_the_information_popup_play_their_sounds()
    {
        var sounds = SoundManager.Instance!;
        world.Manager.GetPopup<InfoPopup>().Show("Text", null);
        world.Manager.GetPopup<ModificatorUnlockedPopup>().Show(Discovered("Mod_Anna_Show"));
        world.Manager.GetPopup<AchievementUnlockedPopup>().Show(GameController.AchievementsDeck!.First());
        // The music theme is filtered out because it is not a popup sound; the rest must come in
        // the order in which the popups were shown.
        var played = world.Sound.Played.Select(v => v.Clip).Where(c => c != sounds.gameMusicTheme).ToList();
        Assert.Equal([sounds.extraInfoPopup!, sounds.modificatorUnlockedPopup!, sounds.achievementUnlockedPopup!], played);
    }

    [Fact]
    public void A_resource_popup_names_its_gauge_in_capitals_with_its_text()
    {
        var popup = world.Manager.GetPopup<ResourceInfoPopup>();
        var icon = Platform.Assets.LoadSprite("UI/Gauges/Crew_Icon");
        // The caller supplies the icon, and the popup must show that very sprite; title and text
        // follow from the resource type.
        popup.Show(ResourceType.Crew, icon);
        Assert.Equal("CREW", popup.title!.Value);
        Assert.StartsWith("The colonists", popup.description!.Value);
        Assert.Same(icon, popup.resourceIcon!.Sprite);
    }

    /// <summary>
    /// The index counts from zero and the text from one, so 8 reads as 9 and 122 as 123; the total
    /// is shown as it is.
    /// </summary>
    [Theory]
    [InlineData("English", 8, 45, "Death #9 of 45")]
    [InlineData("French", 0, 45, "Mort nº 1 sur 45")]
    [InlineData("Japanese", 122, 130, "死因 No.123（全130種）")]
    public void The_death_number_says_what_it_counts(string language, int index, int total, string shown)
    {
        L10n.Current.Language = language;
        Assert.Equal(shown, GameOverPopup.DeathNumber(index, total));
    }

    /// <summary>
    /// Gauge causes name the gauge and the end it reached; old age and a fatal answer have fixed
    /// sentences.
    /// </summary>
    public static TheoryData<DeathCause, string> Causes => new()
    {
        { DeathCause.Gauge(ResourceType.Food, Death.ResourceDeathReason.Empty), "Food fell to zero." },
        { DeathCause.Gauge(ResourceType.Crew, Death.ResourceDeathReason.Full), "Crew reached one hundred." },
        { DeathCause.Gauge(ResourceType.Planet, Death.ResourceDeathReason.Empty), "Planet fell to zero." },
        { DeathCause.OldAge, "Old age ended this command." },
        { DeathCause.Answer, "A single answer sealed the captain's fate." },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_death_report_says_what_ended_the_captain(DeathCause cause, string text) => Assert.Equal(text, GameOverPopup.CauseText(cause));

    [Fact]
    public void The_death_report_fills_in_the_death_and_hands_over_once_it_is_off_the_stack()
    {
        var death = GameController.DeathsDeck!.First();
        // No stack has -1 entries, so this value would show that the callback never ran.
        var stackAtHandOver = -1;
        var handOvers = 0;
        var popup = world.Manager.GetPopup<GameOverPopup>();
        // The callback notes the stack size at the moment it is called, which a check after the
        // last frame could not tell.
        popup.Show(death, DeathCause.Gauge(ResourceType.Food, Death.ResourceDeathReason.Empty), () =>
        {
            handOvers++;
            stackAtHandOver = world.Manager.StackCount;
        });
        Assert.Equal("Death #1 of " + GameController.DeathsDeck!.Count, popup.deathNumber!.Value);
        Assert.Equal(death.Description, popup.deathInfo!.Value);
        Assert.Equal("Food fell to zero.", popup.deathCause!.Value);
        Assert.Contains(world.Sound.Played, v => v.Clip == SoundManager.Instance!.deathPopup);
        world.Step(30);
        popup.Hide();
        world.Step(30);
        // One call, made with an empty stack: the popup has left it before the callback runs, so
        // whatever follows can open its own popup.
        Assert.Equal((1, 0), (handOvers, stackAtHandOver));
    }

    /// <summary>
    /// Adds a GameController to the active scene. One test reads its lock counter; the other only
    /// needs it to be there.
    /// </summary>
    private GameController Controller() =>
        new SceneObject("GameController", world.Engine.ActiveScene).AddComponent<GameController>();

    [Fact]
    public void The_new_cards_notice_holds_one_unit_of_the_input_lock_while_open()
    {
        var controller = Controller();
        // The counter is compared with its value before the call, so the test does not depend on
        // where it starts.
        var before = controller.LockInputCounter;
        var hidden = 0;
        new GamePopups().ShowNewCardsUnlocked(() => hidden++);
        Assert.Equal(before + 1, controller.LockInputCounter);
        world.Step(30);
        world.Manager.TopPopup!.Hide();
        world.Step(30);
        // The unit taken on opening is given back exactly once, and the callback has run once as
        // well.
        Assert.Equal((before, 1), (controller.LockInputCounter, hidden));
    }

    [Fact]
    public void Activating_a_modificator_sends_its_row_first_and_closes_both_popups_only_when_allowed()
    {
        Controller();
        var modificator = Discovered("Mod_Anna_Show");
        var list = world.Manager.GetPopup<ActivableModificatorsPopup>();
        list.Show();
        world.Step(30);
        // Cells carry the id of their modificator; Single fails if the list lacks it or shows it
        // twice.
        var cell = list.SceneObject.GetComponentsInChildren<Starhelm.Menu.ModificatorButton>().Single(b => b.id == modificator.id);
        cell.ShowActivableModificatorInfo();
        var info = (ActivableModificatorInfoPopup)world.Manager.TopPopup!;
        Assert.True(info.activateButtonParent!.ActiveSelf);
        world.Step(30);

        // Being active already makes the modificator ineligible, so the activation is refused and
        // both the list and the information popup stay open.
        GameController.ActiveModificators.Add(modificator);
        info.ActivateModificator();
        world.Step(30);
        Assert.Equal(2, world.Manager.StackCount);

        // With the obstacle removed, the same call activates the modificator and closes both
        // popups.
        GameController.ActiveModificators.Remove(modificator);
        info.ActivateModificator();
        world.Step(30);
        Assert.Contains(modificator, GameController.ActiveModificators);
        Assert.False(world.Manager.IsShowingPopup);
        // The activation row appears twice, once for the refused attempt: it is sent before the
        // check that may refuse.
        Assert.Equal([
            "UIAction=Click UILocation=ActivableModificatorsPopup UIType=ModificatorButton UIName=ActivableModInfo_Mod_Anna_Show_From_ActivableModPopup",
            "UIAction=Click UILocation=ActivableModificatorInfoPopup UIType=ActivateModificatorButton UIName=ActivateModificator_Mod_Anna_Show_From_ActivableModificatorsPopup",
            "UIAction=Click UILocation=ActivableModificatorInfoPopup UIType=ActivateModificatorButton UIName=ActivateModificator_Mod_Anna_Show_From_ActivableModificatorsPopup",
        ], world.Rows("uiInteraction"));
    }

    [Fact]
    public void Every_follow_up_popup_of_a_turn_calls_back_once_when_it_has_hidden()
    {
        var popups = new GamePopups();
        var calls = new List<string>();
        // The three popups are stacked without waiting, so the last one shown lies on top and is
        // the first to be hidden.
        popups.ShowInfo("Extra", () => calls.Add("info"));
        popups.ShowModificatorUnlocked(Discovered("Mod_Anna_Show"), () => calls.Add("modificator"));
        popups.ShowAchievementUnlocked(GameController.AchievementsDeck!.First(), () => calls.Add("achievement"));
        Assert.Equal(3, world.Manager.StackCount);
        for (var i = 0; i < 3; i++)
        {
            world.Step(30);
            // Each back press hides only the top popup. The frames before it let that popup become
            // ready, and those after it let the hiding finish and its callback run.
            world.PressBack();
            world.Step(30);
        }
        Assert.Equal(["achievement", "modificator", "info"], calls);
        Assert.False(world.Manager.IsShowingPopup);
        // Without a popup manager to show anything, the callback runs at once, so a turn waiting
        // for it is not left hanging.
        new GamePopups(() => null).ShowInfo("No screen", () => calls.Add("at once"));
        Assert.Equal("at once", calls.Last());
    }

    [Fact]
    public void Completed_collectibles_reach_the_platform_only_while_signed_in_and_the_overlay_lists_them()
    {
        // The link from collectibles to the platform has to be in place before MarkUsed, or there
        // would be nothing to carry the report.
        SystemInitialization.ConnectAchievementReports();
        var local = (global::Starhelm.Engine.Services.LocalGameServices)GameServices.Platform;
        local.Activate();
        var achievement = GameController.AchievementsDeck!.First();
        // The flag and the platform id are set by hand, so the deck's first achievement qualifies
        // whatever its content says.
        achievement.unlocksSocialAchievement = true;
        achievement.socialAchievementId = "platform_first";
        // Used while signed out, the achievement must not reach the platform.
        achievement.MarkUsed();
        Assert.Empty(local.CompletedAchievements);

        GameServices.SignIn();
        world.Step();
        Assert.True(local.IsSignedIn);
        // The same achievement is marked again after signing in, and now its id is reported, once.
        achievement.MarkUsed();
        Assert.Equal(["platform_first"], local.CompletedAchievements);

        // The platform's own achievements screen opens the game's gallery popup, which is on top
        // after one frame.
        local.ShowAchievementsScreen();
        world.Step();
        Assert.IsType<Starhelm.Menu.AchievementsGalleryPopup>(world.Manager.TopPopup);
    }
}
