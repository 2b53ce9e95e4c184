/*
 * Follows translations from CSV text to the string a lookup returns. World writes the tables into
 * a new GameWorld, and the first Get without an explicit language loads them and picks a language
 * from Platform.DeviceLanguage, so tests prepare both before that call. Missing cells, repeated
 * keys, broken tables and unknown keys lead to fallback texts, error texts or log lines, which are
 * read back from world.LogLines.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Tests.Content;
using L10n = Starhelm.Localization.Localization;
using SupportedLanguage = Starhelm.Localization.SupportedLanguage;

namespace Starhelm.Tests.Localization;

[Collection("GlobalState")]
public class LocalizationTests
{
    /// <summary>
    /// The languages stand in the order of their SupportedLanguage values, which the last test
    /// compares with the header the code itself uses.
    /// </summary>
    private const string Header = "KEY,English,Spanish,French,German,Portuguese,Italian,Chinese,Japanese";

    /// <summary>
    /// Without a cards argument no cards table is written, so such tests work with the main table
    /// alone.
    /// </summary>
    private static GameWorld World(string translations, string? cards = null)
    {
        var world = new GameWorld();
        world.Write("Translations.csv", translations);
        if (cards != null)
            world.Write("CardsTranslations.csv", cards);
        return world;
    }

    /// <summary>
    /// An unknown or empty device language gives English, and both written forms of Chinese lead to
    /// the single Chinese column.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "hola")]
    [InlineData("Klingon", "hello")]
    [InlineData("Chinese (Traditional)", "你好")]
    [InlineData("Chinese (Simplified)", "你好")]
    [InlineData("", "hello")]
    public void The_language_follows_the_device_and_falls_back_to_English(string device, string expected)
    {
        using var world = World(Header + "\nhi,hello,hola,salut,hallo,olá,ciao,你好,こんにちは\n");
        Platform.DeviceLanguage = device;
        Assert.Equal(expected, L10n.Current.Get("hi"));
        Assert.Contains(world.LogLines.At(LogLevel.Info), line => line.StartsWith("[Localization] SystemLanguage is: " + device + " // Selected language: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turkish capitals turn "i" into a dotted "İ", so using the machine's culture would spoil
    /// "GLOWING". German groups thousands with a dot, which may appear only when German is the
    /// language shown.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", "English", "GLOWING REPORTS", "Death #1,001 of 1,200")]
    [InlineData("de-DE", "English", "GLOWING REPORTS", "Death #1,001 of 1,200")]
    [InlineData("tr-TR", "German", "GLOWING REPORTS", "Death #1.001 of 1.200")]
    public void Capitals_and_numbers_follow_the_shown_language_not_the_machine(string machine, string device, string capitals, string number)
    {
        using var world = World(Header + "\ndeath_number_of,Death #{0:N0} of {1:N0},,,Death #{0:N0} of {1:N0}\n");
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(machine);
        try
        {
            Platform.DeviceLanguage = device;
            Assert.Equal(capitals, L10n.Current.InCapitals("Glowing reports"));
            // The first argument is raised by one before it is shown, so 1000 reads as death
            // number 1,001.
            Assert.Equal(number, Starhelm.Popups.GameOverPopup.DeathNumber(1000, 1200));
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when an assertion
            // fails.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Two tables put Spanish before English, so a column's place differs from the language's
    /// value. LanguageIndex must still be the value: Spanish in the first text column gives 1, not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("KEY,English,Spanish\nhi,hello,hola\n", "French", "English", "hello")]
    [InlineData("KEY,Spanish,English\nhi,hola,hello\n", "German", "English", "hello")]
    [InlineData("KEY,Spanish,English\nhi,hola,hello\n", "Spanish", "Spanish", "hola")]
    [InlineData("KEY,English,Spanish,French,German,Portuguese,Italian,Chinese,Japanese\nhi,hello,hola,salut\n", "French", "French", "salut")]
    public void A_header_without_the_wanted_language_selects_English_and_says_so(string table, string device, string language, string text)
    {
        using var world = World(table);
        Platform.DeviceLanguage = device;
        Assert.Equal(text, L10n.Current.Get("hi"));
        Assert.Equal(language, L10n.Current.Language);
        Assert.Equal((int)Enum.Parse<SupportedLanguage>(language), L10n.Current.LanguageIndex);
    }

    [Fact]
    public void Empty_and_missing_cells_take_the_first_language_and_doubled_quotes_are_undone()
    {
        using var world = World(Header + "\nhello,Hello,,Bonjour\nq,\"say \"\"hi\"\", ok\",x\n");
        // Indexed by language value: Spanish has an empty cell and German onwards have no cell at
        // all, and both kinds take the English "Hello".
        var expected = new[] { "Hello", "Hello", "Bonjour", "Hello", "Hello", "Hello", "Hello", "Hello" };
        var tables = L10n.Current;
        // Get with an explicit language does not load the tables by itself, so they have to be
        // loaded first.
        tables.EnsureLoaded();
        foreach (var language in L10n.SupportedLanguages)
            Assert.Equal(expected[(int)language], tables.Get("hello", language));
        Assert.Equal("say \"hi\", ok", tables.Get("q"));
    }

    /// <summary>
    /// The main table is read before the cards table, so its text is the one that stays.
    /// </summary>
    [Fact]
    public void A_key_repeated_in_a_later_table_keeps_the_first_text_and_warns_once()
    {
        using var world = World(Header + "\nshared,first\n", Header + "\nshared,second\n");
        Assert.Equal("first", L10n.Current.Get("shared"));
        Assert.Single(world.LogLines.At(LogLevel.Warning), "Hay una clave repetida en el CSV, key: shared");
    }

    /// <summary>
    /// Runs the same checks with the content tables started early and with them read by the first
    /// lookup. Texts and messages must be equal; the one difference allowed is whether tables are
    /// still pending after a lookup that the main table can answer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_tables_read_ahead_give_the_texts_and_messages_of_tables_read_in_place(bool ahead)
    {
        using var world = World(Header + "\nhi,hello\nshared,first\n", Header + "\nshared,second\ncard_only,a card\ncard_only,again\n");
        world.Write("GameEventsTranslations.csv", "KEY,English,Spanish\nevent_only,an event,un evento\nbroken,\"never closed\n");
        if (ahead)
            L10n.BeginReadingContentTables();
        Platform.DeviceLanguage = "Spanish";

        // The screens' texts never wait for the content's tables.
        Assert.Equal("hello", L10n.Current.Get("hi"));
        Assert.Equal("first", L10n.Current.Get("shared"));
        Assert.Equal(ahead, L10n.Current.ContentTablesPending);
        // The main table has no such key, so this call has to wait for the content tables and take
        // them in, after which nothing is pending.
        Assert.True(L10n.Current.HasKey("card_only"));
        Assert.False(L10n.Current.ContentTablesPending);
        Assert.Equal("a card", L10n.Current.Get("card_only"));
        Assert.Equal("un evento", L10n.Current.Get("event_only"));
        // The open quote loses the whole record, so its key is unknown and reads as an error text.
        Assert.Equal("ERROR: broken", L10n.Current.Get("broken"));
        // The lines are sorted before comparing, so the check does not depend on the order in
        // which the tables reported them.
        Assert.Equal(
            ["Hay una clave repetida en el CSV, key: card_only", "Hay una clave repetida en el CSV, key: shared", "Localization key not found: 'broken'"],
            world.LogLines.At(LogLevel.Warning).Order(StringComparer.Ordinal));
        Assert.Contains(world.LogLines.At(LogLevel.Error), line => line.Contains("\"GameEventsTranslations\" has a quote left open", StringComparison.Ordinal));
        Assert.Contains(world.LogLines.At(LogLevel.Error), line => line.Contains("\"GameEventsTranslations\" has no column for French", StringComparison.Ordinal));
    }

    /// <summary>
    /// The order of calls matters: HasKey and Get with an explicit language answer from what is
    /// loaded, which is nothing yet, while LeftActionText makes the load happen. After it the same
    /// key is found.
    /// </summary>
    [Fact]
    public void HasKey_is_false_until_the_first_lookup_yet_a_first_answer_still_gets_its_own_text()
    {
        using var world = World(Header + "\nCard_A_left,Take it\nno,Refuse\n");
        var card = new Card { id = "A" };
        Assert.False(L10n.Current.HasKey("Card_A_left"));
        Assert.Equal("ERROR: Card_A_left", L10n.Current.Get("Card_A_left", SupportedLanguage.English));
        Assert.Equal("Take it", card.LeftActionText);
        Assert.True(L10n.Current.HasKey("Card_A_left"));
        // A card without its own text for a side uses the shared "yes" or "no" key. This table has
        // no "yes", so the right side shows an error text, while card B's left side finds
        // "Refuse".
        Assert.Equal("ERROR: yes", card.RightActionText);
        Assert.Equal("Take it", card.GetOptionTextEnglish(SwipeDirection.Left));
        Assert.Equal("Refuse", new Card { id = "B" }.LeftActionText);
    }

    [Fact]
    public void A_missing_key_reads_as_an_error_text_and_a_broken_table_as_nothing()
    {
        // The header has a single field and so no language column, which leaves no language to
        // select.
        using var world = World("justonefield\nk,v\n");
        Assert.Equal("ERROR: nothing", L10n.Current.Get("nothing"));
        Assert.Contains("El archivo de traducciones no es válido.", world.LogLines.At(LogLevel.Error));
        Assert.Contains("[Localization] Couldn't select Language.", world.LogLines.At(LogLevel.Error));
        Assert.Contains("Localization key not found: 'nothing'", world.LogLines.At(LogLevel.Warning));
    }

    [Fact]
    public void The_canonical_header_lists_the_eight_languages_in_value_order() => Assert.Equal(Header, L10n.CsvHeader);
}
