/*
 * Checks the components that put translations on labels and keep them up to date. Label makes a
 * Text holding a placeholder, then Localize, LocalizeKeys or LocalizeDecorated adds a component
 * that writes the translation, and Shown reads the result back. A language change makes active
 * components translate again, while inactive ones catch up when they are shown. The constructor
 * writes the table and sets the device to English before any lookup, because the first lookup
 * fixes the language.
 */
using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Tests.Content;
using Starhelm.Tests.Ui;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Localization;

[Collection("GlobalState")]
public sealed class LocalizedTextTests : IDisposable
{
    /// <summary>
    /// The last two rows leave cells empty on purpose, and those languages take the English text.
    /// "Food_name" keeps its capital to test lookups that ignore case.
    /// </summary>
    private const string Table = """
        KEY,English,Spanish,French,German,Portuguese,Italian,Chinese,Japanese
        settings,Settings,Ajustes,Options,Einstellungen,Opções,Impostazioni,设置,設定
        music,Music,Música,Musique,Musik,Música,Musica,音乐,音楽
        sound_fx,Sound effects,Efectos de sonido,Effets sonores,Soundeffekteinstellungen,Efeitos sonoros,Effetti sonori,音效,効果音
        Food_name,Food,Comida,Vivres,Versorgung,Comida,Viveri,补给,物資
        captain_name_template,Captain {0},Capitán {0},Capitaine {0},Kapitän {0},Capitão {0},Capitano {0},{0}舰长,{0}艦長
        tagged,a <color=#FF0000FF>red</color> word,,,ein <color=red>rotes</color> Wort
        broken_template,Captain {0},,,Kapitän {1}
        """;

    private readonly GameWorld world;
    private readonly UiHarness ui;

    public LocalizedTextTests()
    {
        world = new GameWorld();
        world.Write("Translations.csv", Table);
        Platform.DeviceLanguage = "English";
        ui = new UiHarness();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The placeholder lets a test tell a label that was left alone from one that was given an
    /// empty or wrong text.
    /// </summary>
    private SceneObject Label(string name = "Label", Vector2? size = null)
    {
        var o = ui.Rect(name, new Vector2(0.5f, 0.5f), size ?? new Vector2(600, 100), Vector2.Zero);
        o.AddComponent<Text>(t => t.Value = "placeholder");
        return o;
    }

    private static string Shown(SceneObject o) => TextDisplaysOf(o).Value;

    /// <summary>
    /// Looks for a Text first, then a TextMesh, then a RichTextLabel. An object with none of them
    /// would fail here on a null, so callers must have added one.
    /// </summary>
    private static TextGraphic TextDisplaysOf(SceneObject o) =>
        (TextGraphic?)o.GetComponent<Text>() ?? (TextGraphic?)o.GetComponent<TextMesh>() ?? o.GetComponent<RichTextLabel>()!;

    /// <summary>
    /// The key is put in lower case before the lookup, which is why the error text shows
    /// "no_such_key" and not the spelling that was passed.
    /// </summary>
    [Theory]
    [InlineData("settings", "Settings")]
    [InlineData("SETTINGS", "Settings")]                 // keys are looked up in lower case
    [InlineData("Food_name", "Food")]                    // a key the table writes with a capital still finds its text
    [InlineData("No_Such_Key", "ERROR: no_such_key")]
    public void A_key_shows_its_translation_or_the_error_text(string key, string expected)
    {
        var label = Label();
        label.Localize(key);
        Assert.Equal(expected, Shown(label));
    }

    [Fact]
    public void An_empty_key_leaves_the_text_alone_but_counts_as_translated()
    {
        var label = Label();
        // A lookup with the empty key would have written an error text, so the surviving
        // placeholder shows that none was made.
        var localize = label.Localize("");
        Assert.Equal("placeholder", Shown(label));
        Assert.True(localize.Translated);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("mesh")]
    [InlineData("rich")]
    [InlineData("text+mesh")]
    public void Each_kind_of_display_gets_the_text_and_the_interface_text_comes_first(string kinds)
    {
        var o = ui.Rect("Label", new Vector2(0.5f, 0.5f), new Vector2(600, 100), Vector2.Zero);
        // The mesh is added before the Text, so in the "text+mesh" case the Text cannot win merely
        // by being the first component on the object.
        if (kinds.Contains("mesh"))
            o.AddComponent<TextMesh>();
        if (kinds.Contains("text"))
            o.AddComponent<Text>();
        if (kinds.Contains("rich"))
            o.AddComponent<RichTextLabel>();
        o.Localize("music");
        Assert.Equal("Music", TextDisplaysOf(o).Value);
        if (kinds == "text+mesh")
            Assert.Equal("", o.GetComponent<TextMesh>()!.Value);
    }

    [Fact]
    public void A_display_added_after_the_component_gets_the_text_on_the_first_frame()
    {
        var o = ui.Rect("Late", new Vector2(0.5f, 0.5f), new Vector2(600, 100), Vector2.Zero);
        // There is no display to write to yet, so the translation has to stay open until the first
        // frame finds the Text added below.
        o.Localize("music");
        var text = o.AddComponent<Text>();
        ui.Step();
        Assert.Equal("Music", text.Value);
    }

    [Fact]
    public void Several_keys_join_with_the_delimiter_only_between_them()
    {
        var three = Label("Three");
        three.LocalizeKeys(" · ", "settings", "MUSIC", "sound_fx");
        Assert.Equal("Settings · Music · Sound effects", Shown(three));

        var none = Label("None");
        // With no keys there is nothing to join: the label keeps its text and the component still
        // counts as done.
        var empty = none.LocalizeKeys(" · ");
        Assert.Equal("placeholder", Shown(none));
        Assert.True(empty.Translated);
    }

    /// <summary>
    /// The fifth row shows the order: "Settings" gets its suffix and becomes "Settings:", then
    /// "SETTINGS:", and the colour tag is wrapped around the whole. A suffix added later would stay
    /// outside the colour.
    /// </summary>
    [Theory]
    [InlineData("settings", true, "» ", false, "", false, "", "» SETTINGS")]          // the prefix is upper-cased too
    [InlineData("settings", false, "» ", true, " …", false, "", "» Settings …")]
    [InlineData("settings", false, "", true, "", false, "", "Settings")]              // asked for but empty: nothing added
    [InlineData("settings", false, "", false, "", true, "#4FD1C5FF", "<color=#4FD1C5FF>Settings</color>")]
    [InlineData("settings", true, "", true, ":", true, "#FF0000FF", "<color=#FF0000FF>SETTINGS:</color>")]
    [InlineData("tagged", true, "", false, "", false, "", "A <color=#FF0000FF>RED</color> WORD")] // tags survive upper case
    public void Decorations_apply_prefix_suffix_case_then_colour(
        string key, bool capitalize, string prefix, bool addSufix, string sufix, bool changeColor, string color, string expected)
    {
        var label = Label();
        label.LocalizeDecorated(key, s =>
        {
            s.capitalize = capitalize;
            // The switch follows from the text, so these rows cannot cover a prefix that is set
            // but switched off; the next test does.
            s.addPrefix = prefix.Length > 0;
            s.prefix = prefix;
            s.addSufix = addSufix;
            s.sufix = sufix;
            s.changeColor = changeColor;
            s.colorRgbaInHex = color;
        });
        Assert.Equal(expected, Shown(label));
    }

    [Fact]
    public void A_prefix_that_is_not_switched_on_is_not_added()
    {
        var label = Label();
        // Sets the text of the prefix without addPrefix, which stays off by default.
        label.LocalizeDecorated("music", s => s.prefix = "x ");
        Assert.Equal("Music", Shown(label));
    }

    [Fact]
    public void The_text_is_set_once_unless_forced_and_a_manual_key_keeps_the_stored_one()
    {
        var label = Label();
        var localize = label.Localize("music");
        var text = label.GetComponent<Text>()!;
        text.Value = "changed by code";
        // Switching the component off and on runs its start-up path again, which must not
        // overwrite text that code has set since the first translation.
        localize.Enabled = false;
        localize.Enabled = true;
        Assert.Equal("changed by code", text.Value);

        // Passing true forces the translation, although the component already counts as
        // translated.
        localize.Translate(true);
        Assert.Equal("Music", text.Value);

        // Shows another key's text without storing that key in the component. An empty key changes
        // nothing, so "Settings" stays.
        localize.TranslateKey("settings");
        Assert.Equal("Settings", text.Value);
        Assert.Equal("music", localize.key);
        localize.TranslateKey("");
        Assert.Equal("Settings", text.Value);
    }

    [Fact]
    public void A_language_change_refreshes_every_kind_of_component_and_the_event_fires_only_on_a_real_change()
    {
        var plain = Label("Plain");
        plain.Localize("settings");
        var joined = Label("Joined");
        joined.LocalizeKeys(" / ", "music", "sound_fx");
        var special = Label("Special");
        special.LocalizeDecorated("settings", s => s.capitalize = true);
        var manual = Label("Manual");
        manual.Localize("settings").TranslateKey("music");
        var hidden = Label("Hidden");
        hidden.Localize("music");
        // Both this label and the destroyed one were translated to English first, so a text that
        // remains "Music" shows that the switch did not reach them.
        hidden.SetActive(false);
        var gone = Label("Gone");
        gone.Localize("music");
        var goneText = gone.GetComponent<Text>()!;
        gone.Destroy();
        // Runs a frame after Destroy, so the removal has been dealt with before the language
        // changes.
        ui.Step();

        var changes = new List<string>();
        L10n.OnLanguageChanged += changes.Add;
        // English is already the language in use, so this call must raise no event; the list below
        // holds just the real change to German.
        L10n.Current.SetLanguage(SupportedLanguage.English);
        L10n.Current.SetLanguage(SupportedLanguage.German);

        Assert.Equal(["German"], changes);
        Assert.Equal("Einstellungen", Shown(plain));
        Assert.Equal("Musik / Soundeffekteinstellungen", Shown(joined));
        Assert.Equal("EINSTELLUNGEN", Shown(special));
        Assert.Equal("Musik", Shown(manual));                  // the manual key, not the stored one
        Assert.Equal("Music", Shown(hidden));                  // not listening while inactive…
        // Waking the label is enough: the Japanese or German text must be there without another
        // frame, even though it had been translated once before.
        hidden.SetActive(true);
        Assert.Equal("Musik", Shown(hidden));                  // …and catches up when shown again
        Assert.Equal("Music", goneText.Value);                 // a destroyed label stopped listening
    }

    [Fact]
    public void The_first_choice_of_a_language_raises_no_change()
    {
        var changes = new List<string>();
        L10n.OnLanguageChanged += changes.Add;
        // The constructor set the device to English but looked nothing up, so the device language
        // can still be changed here and the first Get picks French.
        Platform.DeviceLanguage = "French";
        Assert.Equal("Options", L10n.Current.Get("settings"));
        // An unknown name ends up as English, and since French was in use, that counts as a change
        // and raises the event.
        L10n.Current.Language = "Klingon";                     // falls back to English: a real change
        Assert.Equal(["English"], changes);
    }

    [Fact]
    public void Template_texts_take_their_values_and_a_broken_template_shows_as_written_with_an_error()
    {
        var captain = Label("Captain");
        var localize = captain.Localize("captain_name_template");
        // Until arguments are given, the template is shown with its placeholder.
        // SetFormatArguments then rewrites the label at once, and the arguments are kept for later
        // languages.
        Assert.Equal("Captain {0}", Shown(captain));
        localize.SetFormatArguments("Okonkwo");
        Assert.Equal("Captain Okonkwo", Shown(captain));
        L10n.Current.SetLanguage(SupportedLanguage.Japanese);
        Assert.Equal("Okonkwo艦長", Shown(captain));

        var broken = Label("Broken");
        // The arguments are set in the callback, so the first text written already has the name in
        // it. The language is still Japanese at this point.
        broken.Localize("broken_template", l => l.SetFormatArguments("Ana"));
        Assert.Equal("Captain Ana", Shown(broken));            // the empty Japanese cell takes the English text
        // The German template asks for {1} while just one argument, number 0, was given, so it
        // cannot be filled in. The label shows the raw template, and the log names the language
        // and the key.
        L10n.Current.SetLanguage(SupportedLanguage.German);
        Assert.Equal("Kapitän {1}", Shown(broken));
        Assert.Contains(world.LogLines.At(LogLevel.Error), l => l.Contains("German", StringComparison.Ordinal) && l.Contains("'broken_template'", StringComparison.Ordinal));
    }
}
