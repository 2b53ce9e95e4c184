/*
 * Opens popups, switches the language while they are up, steps a frame and checks that their texts
 * have changed. Expected texts are mostly read from the current localization, with a few literal
 * words to anchor them. Each test gets its own PopupWorld, and because language and sign-in state
 * are class-level, they are reset before the world is built and again after it is disposed.
 */
using Starhelm.Content;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Popups;
using Starhelm.Services;
using Starhelm.Tests.Rules;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Popups;

/// <summary>A language chosen while a popup is up reaches its fixed labels and the texts it wrote from its record.</summary>
[Collection("GlobalState")]
public sealed class PopupLanguageTests : IDisposable
{
    private readonly PopupWorld world;

    public PopupLanguageTests()
    {
        RulesWorld.ResetClassState();
        world = new PopupWorld();
    }

    /// <summary>
    /// The world goes first, since it puts back the platform state it saved; the reset after it
    /// then clears what the rules classes hold.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        RulesWorld.ResetClassState();
    }

    private static Text TextOf(Popup popup, string objectName) => popup.SceneObject.Find(objectName)!.GetComponent<Text>()!;

    /// <summary>
    /// Looks the key up in the language current at the moment of the call, so it must be called
    /// after the switch whose result is being checked.
    /// </summary>
    private static string Upper(string key) => L10n.Current.Get(key).ToUpperInvariant();

    [Fact]
    public void The_open_settings_follow_a_language_switch_and_keep_the_signed_in_label()
    {
        GameServices.Platform.Activate();
        var settings = world.Manager.GetPopup<SettingsPopup>();
        settings.Show();
        world.Step(30);
        // Changes the sign-in state so that the button takes another key than at build time; the
        // switch below must translate that later key.
        settings.PlayGamesButtonClicked();
        world.Step(2);
        Assert.Equal("STOP RECORDING", settings.playGamesButtonText!.Value);
        Assert.Equal("SETTINGS", TextOf(settings, "Title").Value);

        L10n.Current.SetLanguage(SupportedLanguage.German);
        world.Step();

        Assert.Equal("EINSTELLUNGEN", TextOf(settings, "Title").Value);
        Assert.Equal(Upper("about"), settings.SceneObject.Find("AboutButton")!.Find("Label")!.GetComponent<Text>()!.Value);
        // The button shows the key chosen by the sign-in state, not the one it was built with.
        Assert.Equal(Upper(SettingsPopup.SignOutKey), settings.playGamesButtonText.Value);
        Assert.Equal(L10n.Current.Get("music"), settings.SceneObject.Find("MusicRow")!.Find("Label")!.GetComponent<Text>()!.Value);
        var sw = settings.musicSwitch!;
        Assert.Equal((Upper("on"), Upper("off")), (((Text)sw.onLabel!).Value, ((Text)sw.offLabel!).Value));
        Assert.Equal(Upper("close"), settings.SceneObject.Find("CloseButton")!.Find("Label")!.GetComponent<Text>()!.Value);
        // The checks above compare a label with the lookup itself and would also pass if the
        // language had stayed English; this one proves that the lookup changed.
        Assert.NotEqual("CLOSE", Upper("close"));
    }

    [Fact]
    public void Titles_and_buttons_take_the_fitting_of_the_chosen_language_and_give_it_back()
    {
        var exit = world.Manager.GetPopup<ExitConfirmPopup>();
        exit.Show();
        world.Step(30);
        var title = TextOf(exit, "Title");
        var yes = exit.SceneObject.Find("YesButton")!.Find("Label")!.GetComponent<Text>()!;
        // Taken while English is active, as the reference for both switches: the sizes must match
        // it in Japanese and again after the return to English.
        var english = (title.MaxSize, yes.MaxSize);

        L10n.Current.SetLanguage(SupportedLanguage.Japanese);
        world.Step();
        // Japanese is drawn at the Latin sizes (its face is matched to the Latin em), never under the smallest text.
        Assert.Equal(english, (title.MaxSize, yes.MaxSize));
        Assert.True(title.MinSize >= TextSizes.Minimum && yes.MinSize >= TextSizes.Minimum);
        Assert.Equal(Upper("exit_yes"), yes.Value);

        L10n.Current.SetLanguage(SupportedLanguage.English);
        world.Step();
        Assert.Equal(english, (title.MaxSize, yes.MaxSize));
        Assert.Equal(Upper("exit_title"), title.Value);
    }

    [Fact]
    public void A_gauge_card_and_a_collectible_card_write_their_record_again_in_the_new_language()
    {
        var info = world.Manager.GetPopup<ResourceInfoPopup>();
        info.Show(ResourceType.Crew, null);
        world.Step(30);
        Assert.Equal("CREW", info.title!.Value);

        L10n.Current.SetLanguage(SupportedLanguage.German);
        world.Step();
        Assert.Equal("BESATZUNG", info.title.Value);
        // The description has to be looked up again as well, not just the title, so the popup must
        // still know which resource it was shown for.
        Assert.Equal(L10n.Current.Get("Crew_info"), info.description!.Value);
        info.Hide();
        world.Step(30);

        // A record made by hand, with a name and year that no translation alters, so they can be
        // searched for in any language.
        var element = new Death { id = "test_death", discoveredYear = 2417, discoveredBy = "Ayla" };
        var card = world.Manager.GetPopup<DeathInfoPopup>();
        card.Show(element);
        world.Step(30);
        var german = card.captainName!.Value;
        Assert.Contains("Ayla", german);

        L10n.Current.SetLanguage(SupportedLanguage.Spanish);
        world.Step();
        // The sentence around the name must differ between German and Spanish while the name
        // inside it stays, which shows the text was composed again from the record.
        Assert.NotEqual(german, card.captainName.Value);
        Assert.Contains("Ayla", card.captainName.Value);
        Assert.Contains("2417", card.discoveredYear!.Value);
    }
}
