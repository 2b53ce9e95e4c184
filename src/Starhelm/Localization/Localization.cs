using Starhelm.Engine.Core;
using Starhelm.Util;

namespace Starhelm.Localization;

/// <summary>
/// The translation tables: seven CSV assets merged into one key → texts map on first use, the language chosen
/// from the device (English when the game lacks it). The language can also be changed while the game runs
/// (<see cref="SetLanguage"/>); the localized text components listen to <see cref="OnLanguageChanged"/>.
/// The screens' own table is small and read first; the content's tables (cards, deaths, events, ...) can be read
/// on a worker ahead (<see cref="BeginReadingContentTables"/>) and are then merged at the first text the screens'
/// table lacks.
/// </summary>
public sealed class Localization : Singleton<Localization>
{
    private static Localization? headless;
    private static Task<Dictionary<string, string[]>>? contentTablesAhead;

    // The content's tables read ahead, not merged yet; touched only by the thread that shows texts.
    private Task<Dictionary<string, string[]>>? contentTables;

    private bool localizationHasBeenSet;
    private Dictionary<string, string[]> mDictionary = new(StringComparer.Ordinal);
    private string[]? languageIds;
    private int mLanguageIndex = -1;
    private string? mLanguage;

    /// <summary>
    /// The shared instance: the scene singleton when an engine runs, otherwise one kept for headless use (rules,
    /// tools and tests need texts without any scene).
    /// </summary>
    public static Localization Current => Instance ?? (headless ??= new Localization());

    public static string TranslationsFile => "Translations";

    public static string CardsTranslationsFile => "CardsTranslations";

    public static string DeathsTranslationsFile => "DeathsTranslations";

    public static string ModificatorsTranslationsFile => "ModificatorsTranslations";

    public static string AchievementsTranslationsFile => "AchievementsTranslations";

    public static string EventsTranslationsFile => "GameEventsTranslations";

    public static string CharactersTranslationsFile => "CharactersTranslations";

    /// <summary>The seven tables in load order: the first occurrence of a key wins.</summary>
    public static IReadOnlyList<string> TableFiles { get; } =
    [
        TranslationsFile, CardsTranslationsFile, DeathsTranslationsFile, ModificatorsTranslationsFile,
        AchievementsTranslationsFile, EventsTranslationsFile, CharactersTranslationsFile,
    ];

    /// <summary>
    /// Starts reading every table after the screens' own on a worker, for the first <see cref="Localization"/>
    /// that reads its tables to take. Their mistakes are logged as they are read.
    /// </summary>
    public static void BeginReadingContentTables()
    {
        var assets = Platform.Assets;
        contentTablesAhead = Task.Run(() =>
        {
            var tables = ReadContentTables(assets);
            StartTrace.Mark("content translations read");
            return tables;
        });
    }

    private static Dictionary<string, string[]> ReadContentTables(Engine.Assets.AssetLoader assets)
    {
        var dictionary = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var table in TableFiles.Skip(1))
            LoadCSV(assets.LoadText(table), dictionary, null, table);
        return dictionary;
    }

    private void ReadTables()
    {
        LoadCSV(Platform.Assets.LoadText(TranslationsFile), mDictionary, null, TranslationsFile);
        contentTables = Interlocked.Exchange(ref contentTablesAhead, null);
        if (contentTables == null)
            Merge(ReadContentTables(Platform.Assets));
        StartTrace.Mark("screen translations read");
    }

    /// <summary>Whether content tables read ahead wait to be merged: no text outside the screens' table was asked for yet.</summary>
    internal bool ContentTablesPending => contentTables != null;

    // A key the screens' table lacks may be the content's: the tables read ahead are taken now, waiting for them
    // if need be. False when there was nothing left to take.
    private bool TakeContentTables()
    {
        var pending = contentTables;
        if (pending == null)
            return false;
        contentTables = null;
        Merge(pending.GetAwaiter().GetResult());
        StartTrace.Mark("content translations merged");
        return true;
    }

    // In load order, as if every table had been read into one map: the first occurrence wins.
    private void Merge(Dictionary<string, string[]> later)
    {
        foreach (var (key, texts) in later)
        {
            if (!mDictionary.TryAdd(key, texts) && key != "KEY")
                Log.Warning("Hay una clave repetida en el CSV, key: " + key);
        }
    }

    public static string TranslationsFilePath => SourcePath(TranslationsFile);

    public static string CardsTranslationsFilePath => SourcePath(CardsTranslationsFile);

    public static string DeathsTranslationsFilePath => SourcePath(DeathsTranslationsFile);

    public static string ModificatorsTranslationsFilePath => SourcePath(ModificatorsTranslationsFile);

    public static string AchievementsTranslationsFilePath => SourcePath(AchievementsTranslationsFile);

    public static string EventsTranslationsFilePath => SourcePath(EventsTranslationsFile);

    public static string CharactersTranslationsFilePath => SourcePath(CharactersTranslationsFile);

    public static SupportedLanguage[] SupportedLanguages => Enum.GetValues<SupportedLanguage>();

    public static string CsvHeader => "KEY," + string.Join(",", SupportedLanguages.Select(l => l.ToString()));

    /// <summary>
    /// Raised with the new language's name when a language already in use is replaced by another, not when the
    /// first one is chosen (no text has been shown in a language yet then).
    /// </summary>
    public static event Action<string>? OnLanguageChanged;

    private static string SourcePath(string asset) => Path.Combine(Platform.Assets.Root, asset + ".csv");

    public string Language
    {
        get
        {
            EnsureLoaded();
            return mLanguage ?? "";
        }
        set
        {
            if (localizationHasBeenSet && value == mLanguage)
                return;
            var previous = localizationHasBeenSet ? mLanguage : null;
            if (mDictionary.Count == 0)
                ReadTables();
            SelectLanguage(value);
            localizationHasBeenSet = true;
            if (previous != null && previous != mLanguage)
                OnLanguageChanged?.Invoke(mLanguage ?? "");
        }
    }

    /// <summary>The culture of the shown language: case changes, numbers and dates follow it, never the machine's.</summary>
    public System.Globalization.CultureInfo Culture => LanguageCultures.For(Language);

    /// <summary>The text in capitals as the shown language writes them.</summary>
    public string InCapitals(string text) => text.ToUpper(Culture);

    /// <summary>Switches the game to one of its languages while it runs.</summary>
    public void SetLanguage(SupportedLanguage language) => Language = language.ToString();

    private void SelectDeviceLanguage()
    {
        var device = Platform.DeviceLanguage ?? "";
        Language = device.Length == 0 ? SupportedLanguage.English.ToString()
            : device.Contains("Chinese", StringComparison.Ordinal) ? SupportedLanguage.Chinese.ToString()
            : device;
        Log.Info("[Localization] SystemLanguage is: " + device + " // Selected language: " + mLanguage);
        if (device.StartsWith("Chinese (Traditional)", StringComparison.Ordinal))
            Log.Info("[Localization] The game has no Traditional Chinese texts; it is shown in Simplified Chinese.");
    }

    /// <summary>Reads the tables and picks the device's language, unless that has been done already.</summary>
    public void EnsureLoaded()
    {
        if (!localizationHasBeenSet)
            SelectDeviceLanguage();
    }

    public int LanguageIndex
    {
        get
        {
            EnsureLoaded();
            return mLanguageIndex;
        }
        set => mLanguageIndex = value;
    }

    public bool SelectLanguage(string language)
    {
        mLanguageIndex = -1;
        if (languageIds == null || languageIds.Length == 0)
            languageIds = mDictionary.GetValueOrDefault("KEY");
        if (languageIds == null)
        {
            Log.Error("[Localization] Couldn't select Language.");
            return false;
        }
        var column = Array.IndexOf(languageIds, language);
        if (column < 0)
        {
            column = Array.IndexOf(languageIds, SupportedLanguage.English.ToString());
            language = SupportedLanguage.English.ToString();
        }
        if (column < 0)
        {
            Log.Error("[Localization] Couldn't select Language.");
            return false;
        }
        mLanguageIndex = column;
        mLanguage = language;
        return true;
    }

    /// <summary>The header column named <paramref name="language"/>, or -1; never loads the tables.</summary>
    public int GetLanguageIndex(string language)
    {
        if (languageIds == null || languageIds.Length == 0)
            languageIds = mDictionary.GetValueOrDefault("KEY");
        return languageIds == null ? -1 : Array.IndexOf(languageIds, language);
    }

    public string Get(string key) => Lookup(key, LanguageIndex);

    /// <summary>The text in one language; loads nothing and sets no language.</summary>
    public string Get(string key, SupportedLanguage specificLanguage) => Lookup(key, GetLanguageIndex(specificLanguage.ToString()));

    public bool HasKey(string key) =>
        localizationHasBeenSet && (mDictionary.ContainsKey(key) || (TakeContentTables() && mDictionary.ContainsKey(key)));

    public void ResetLocalization()
    {
        contentTables = null;
        localizationHasBeenSet = false;
        mLanguageIndex = -1;
        mLanguage = "";
        mDictionary = new Dictionary<string, string[]>(StringComparer.Ordinal);
    }

    /// <summary>Every key of the loaded tables (for tools).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            TakeContentTables();
            return mDictionary.Keys;
        }
    }

    private string Lookup(string key, int column)
    {
        if (column != -1 && (mDictionary.TryGetValue(key, out var texts) || (TakeContentTables() && mDictionary.TryGetValue(key, out texts)))
            && column >= 0 && column < texts.Length)
            return texts[column];
        Log.Warning("Localization key not found: '" + key + "'");
        return "ERROR: " + key;
    }

    public static void LoadCSV(string? asset, Dictionary<string, string[]>? dictionary) => LoadCSV(asset, dictionary, null);

    /// <summary>Loads one table into the map; <paramref name="onRepeatedKey"/> hears of keys already present.</summary>
    public static Dictionary<string, string[]> LoadCSV(string? asset, Dictionary<string, string[]>? dictionary, Action<string>? onRepeatedKey) =>
        LoadCSV(asset, dictionary, onRepeatedKey, null);

    /// <summary>
    /// Loads one table; with its <paramref name="tableName"/> the columns are read by the header's language names
    /// (so a table that lacks a language does not shift the others), and a quote left open or a missing column is logged.
    /// </summary>
    internal static Dictionary<string, string[]> LoadCSV(string? asset, Dictionary<string, string[]>? dictionary, Action<string>? onRepeatedKey, string? tableName)
    {
        dictionary ??= new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(asset))
            return dictionary;
        var reader = new CsvRecordReader(asset);
        var record = reader.ReadRecord();
        if (record == null || record.Count < 2)
        {
            Log.Error("El archivo de traducciones no es válido.");
            return dictionary;
        }
        var columns = tableName == null ? null : HeaderColumns(record, tableName);
        while (record != null)
        {
            AddCSV(columns == null ? record : Reorder(record, columns), SupportedLanguages.Length, dictionary, onRepeatedKey);
            record = reader.ReadRecord();
        }
        if (tableName != null && reader.OpenRecordLine > 0)
            Log.Error($"[Localization] The table \"{tableName}\" has a quote left open in the record at line {reader.OpenRecordLine}; that record and the rest of the table are not read.");
        return dictionary;
    }

    // Where each language sits in a table whose header is not the usual one; null when it is.
    private static int[]? HeaderColumns(List<string> header, string tableName)
    {
        if (header.Count == 0 || header[0] != "KEY" || string.Join(",", header) == CsvHeader)
            return null;
        var columns = SupportedLanguages.Select(l => header.IndexOf(l.ToString())).ToArray();
        var missing = SupportedLanguages.Where((_, i) => columns[i] < 0).ToList();
        if (missing.Count > 0)
            Log.Error($"[Localization] The table \"{tableName}\" has no column for {string.Join(", ", missing)}; those texts fall back to English.");
        return columns;
    }

    private static List<string> Reorder(List<string> record, int[] columns)
    {
        // The header names only the languages the table has: a language without a column is then not found,
        // so choosing it falls back to English and Language says English, as the texts are.
        if (record.Count > 0 && record[0] == "KEY")
            return ["KEY", .. SupportedLanguages.Select((l, i) => columns[i] < 0 ? "" : l.ToString())];
        var english = Math.Max(1, columns[(int)SupportedLanguage.English]);
        var result = new List<string>(columns.Length + 1) { record[0] };
        foreach (var column in columns)
        {
            var at = column < 0 ? english : column;
            result.Add(at < record.Count ? record[at] : "");
        }
        if (result[1].Length == 0 && english < record.Count)
            result[1] = record[english];
        return result;
    }

    public static void AddCSV(List<string> csvLine, int supportedLanguages, Dictionary<string, string[]> dictionary) =>
        AddCSV(csvLine, supportedLanguages, dictionary, null);

    private static void AddCSV(List<string> csvLine, int supportedLanguages, Dictionary<string, string[]> dictionary, Action<string>? onRepeatedKey)
    {
        if (csvLine.Count < 2)
            return;
        var texts = new string[supportedLanguages];
        for (var i = 0; i < supportedLanguages; i++)
        {
            var text = i + 1 < csvLine.Count && csvLine[i + 1].Length > 0 ? csvLine[i + 1] : csvLine[1];
            texts[i] = text.Replace("\"\"", "\"", StringComparison.Ordinal);
        }
        var key = csvLine[0];
        if (dictionary.TryAdd(key, texts))
            return;
        if (key != "KEY")
        {
            Log.Warning("Hay una clave repetida en el CSV, key: " + key);
            onRepeatedKey?.Invoke(key);
        }
    }

    internal static new void ResetForTests()
    {
        headless = null;
        contentTablesAhead = null;
        OnLanguageChanged = null;
        Singleton<Localization>.ResetForTests();
    }
}
