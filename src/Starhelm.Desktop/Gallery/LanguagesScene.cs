using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Table;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The language gallery ("languages"): fixed labels of the game in boxes of their real sizes, each with the
/// localized text components on it, to judge how every language fits. Keys 1–8 (or the buttons) switch the
/// language while it runs; a box whose text does not fit turns red and is named in the log.
/// </summary>
public static class LanguagesScene
{
    public const string Name = "languages";


    // The box drawn around a label, so its edges show; the label itself has the game's size.
    private const float PadX = 6;
    private const float PadY = 3;

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Languages", scene, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddImage(Night);
        var controller = root.AddComponent<LanguagesController>();

        var title = root.AddPlacedChild("Title", new Vector2(0, 1), new Vector2(1000, 70), new Vector2(40, -20), new Vector2(0, 1));
        controller.Title = title.AddText("", 48, Teal, TextAnchor.MiddleLeft);

        var languages = L10n.SupportedLanguages;
        for (var i = 0; i < languages.Length; i++)
        {
            var language = languages[i];
            var o = root.AddPlacedChild("Lang_" + language, new Vector2(0, 1), new Vector2(120, 70), new Vector2(40 + i * 130, -100),
                new Vector2(0, 1));
            var image = o.AddImage(Panel, raycastTarget: true);
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(() => controller.Switch(language));
            o.AddStretchedChild("Label").AddText($"{i + 1} {LanguagesController.Code(language)}", 34, Ink);
            controller.LanguageButtons.Add((language, image));
        }

        var y = -190f;
        // Popup title, upper case like the popups' headers, and a menu button.
        var settings = Box(root, controller, "settings", 40, y, 500, 90);
        Label(settings, 60).LocalizeDecorated("settings", s => s.capitalize = true).FitFonts(f => f.Standard(36));
        var mission = Box(root, controller, "new_mission", 570, y, 458, 90);
        Label(mission, 52).Localize("new_mission").FitFonts(f => f.Standard(32));
        y -= 132;

        // The settings rows as the settings popup has them: a one-line label beside its switch, and the switch's
        // upper-case on and off words.
        var music = Box(root, controller, "music", 40, y, 330, 90);
        SettingsRowLabel(music).Localize("music").FitFonts(f => f.Standard(24));
        var effects = Box(root, controller, "sound_fx", 390, y, 330, 90);
        SettingsRowLabel(effects).Localize("sound_fx").FitFonts(f => f.Standard(24));
        var on = Box(root, controller, "on", 740, y, 140, 60);
        SwitchWord(on).LocalizeDecorated("on", s => s.capitalize = true).FitFonts(f => f.Standard(20));
        var off = Box(root, controller, "off", 900, y, 140, 60);
        SwitchWord(off).LocalizeDecorated("off", s => s.capitalize = true).FitFonts(f => f.Standard(20));
        y -= 132;

        // The captain's lines of the game screen: the name template with the longest name of the captains' list,
        // and the captions over the year and the years in command.
        var captain = Box(root, controller, "captain_name_template", 40, y, 400, 90);
        var captainText = Label(captain, 44);
        captainText.BestFit = true;
        captainText.MinSize = 26;
        captainText.Localize("captain_name_template", l => l.SetFormatArguments("Lucia Ferreira-Lopes"));
        var command = Box(root, controller, "years_in_command", 464, y, 300, 40);
        Label(command, 30).Localize("years_in_command").FitFonts(f => f.Standard(22));
        var year = Box(root, controller, "year", 776, y, 264, 40);
        Label(year, 30).Localize("year").FitFonts(f => f.Standard(22));
        y -= 138;

        // The gauge names as the hover tips show them.
        string[] gauges = ["Food", "Crew", "Metropolis", "Planet"];
        for (var i = 0; i < gauges.Length; i++)
        {
            var box = Box(root, controller, gauges[i] + "_name", 40 + i * 252, y, 224, 54);
            Label(box, 40).Localize(gauges[i] + "_name").FitFonts(f => f.Standard(26));
        }
        y -= 102;

        // The gauge infos, two by two, in boxes smaller than the information popup's (a stricter test).
        for (var i = 0; i < gauges.Length; i++)
        {
            var box = Box(root, controller, gauges[i] + "_info", 40 + i % 2 * 510, y - i / 2 * 174, 470, 130);
            var label = Label(box, 30, TextAnchor.UpperLeft);
            label.BestFit = true;
            label.MinSize = 20;
            label.Localize(gauges[i] + "_info").FitFonts(f => f.For(LanguageFontFit.Cjk, r => r.sizeScale = 0.95f));
        }
        y -= 348;

        // The card text under the captain's line, as long as the cards get. The typewriter shows it in the game
        // (without its markup), so the controller writes it here rather than a localized text component.
        var cardKey = LongestKey("Card_", "_desc");
        var card = Box(root, controller, cardKey + " (typewriter)", 70, y, 940, 230);
        var cardText = Label(card, 44);
        cardText.BestFit = true;
        cardText.MinSize = 28;
        cardText.LineSpacing = 1.15f;
        controller.CardText = cardText;
        controller.CardKey = cardKey;
        controller.SweepBoxes.Add((card, "Card_", "_desc", TypewriterMarkup.PlainText));
        y -= 278;

        // The game-over popup: several keys on one line, the death's name and its text (kept a little shorter
        // than the popup's 440, a stricter test), in a panel as wide as the popup's.
        var deathKey = LongestKey("Death_", "_desc");
        var deathNameKey = deathKey[..^"_desc".Length];
        var panel = root.AddPlacedChild("DeathPopup", new Vector2(0.5f, 1), new Vector2(900, 1920 + y - 6), new Vector2(0, y), new Vector2(0.5f, 1));
        panel.AddImage(Panel);
        var dead = Box(panel, controller, "the_captain + is_dead", 60, -6, 760, 54);
        Label(dead, 38).LocalizeKeys(" ", "the_captain", "is_dead").FitFonts(f => f.Standard(26));
        var deathName = Box(panel, controller, deathNameKey, 60, -98, 760, 64);
        var name = Label(deathName, 46);
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 24;
        name.LocalizeDecorated(deathNameKey, s => s.capitalize = true);
        var deathText = Box(panel, controller, deathKey, 60, -200, 760, 356);
        var death = Label(deathText, 40, TextAnchor.UpperCenter);
        death.LineSpacing = 1.15f;
        death.BestFit = true;
        death.MinSize = 24;
        death.Localize(deathKey);
        controller.SweepBoxes.Add((deathText, "Death_", "_desc", t => t));
        controller.SweepBoxes.Add((deathName, "Death_", "", DecoratedLocalize.UpperOutsideTags));
    }

    private static Text SettingsRowLabel(LanguagesController.Box box)
    {
        var text = Label(box, 44, TextAnchor.MiddleLeft);
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 24;
        return text;
    }

    private static Text SwitchWord(LanguagesController.Box box)
    {
        var text = Label(box, 30, TextAnchor.MiddleRight);
        text.Wrap = false;
        return text;
    }

    /// <summary>A caption with the label's key and the box the label fills, as big as the label in the game.</summary>
    private static LanguagesController.Box Box(SceneObject parent, LanguagesController controller, string key, float x, float y, float width,
        float height)
    {
        var caption = parent.AddPlacedChild("Caption_" + key, new Vector2(0, 1), new Vector2(width, 28), new Vector2(x, y), new Vector2(0, 1));
        var captionText = caption.AddText(key, 22, Steel, TextAnchor.MiddleLeft);
        captionText.Wrap = false;
        var o = parent.AddPlacedChild("Box_" + key, new Vector2(0, 1), new Vector2(width + 2 * PadX, height + 2 * PadY), new Vector2(x, y - 30),
            new Vector2(0, 1));
        var background = o.AddImage(Panel);
        var box = new LanguagesController.Box(key, o, background, captionText);
        controller.Boxes.Add(box);
        return box;
    }

    private static Text Label(LanguagesController.Box box, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = box.Object.AddStretchedChild("Text", PadX, PadY, PadX, PadY).AddText("", size, Ink, alignment);
        text.MaxSize = size;
        box.Label = text;
        box.DesignSize = size;
        return text;
    }

    /// <summary>The key of that kind whose texts are longest over all languages (CJK characters count double).</summary>
    private static string LongestKey(string prefix, string suffix)
    {
        var tables = L10n.Current;
        tables.EnsureLoaded();
        var best = "";
        var bestLength = -1;
        foreach (var key in tables.Keys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || !key.EndsWith(suffix, StringComparison.Ordinal))
                continue;
            var length = L10n.SupportedLanguages.Max(l => Weight(TypewriterMarkup.PlainText(tables.Get(key, l))));
            if (length > bestLength)
            {
                best = key;
                bestLength = length;
            }
        }
        return best;
    }

    private static int Weight(string text) => text.Sum(c => ApproximateFontMetrics.IsWide(c) ? 2 : 1);
}
