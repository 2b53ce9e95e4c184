/*
 * Builds three popups in code and hands their builders to PopupTemplates. A builder frames a
 * panel, fills it and returns the popup's root object. The settings and the controls reference put
 * their rows in a scrolling list, where RowStack places them by height, so creation order is
 * screen order. The settings builder connects the controls to SettingsPopup's methods and stores
 * in its fields those the popup must update; saved values are filled in when the popup is about to
 * show. Row helpers place labels from the left and controls from the right within RowWidth, so
 * widening one side must narrow the other.
 */
using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Util;
using static Starhelm.Popups.PopupLayout;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Popups;

/// <summary>
/// The settings popup, the controls reference and the erase confirmation. The settings are one list that
/// scrolls, so it stays readable in a small window and with large text; every label wraps and shrinks to its
/// box rather than running out of it.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>Nearly the canvas' height, with room above for the title plate: the list gets as much as the window has.</summary>
    public const float SettingsPanelHeight = 1680f;

    /// <summary>The width of a row inside the list.</summary>
    public const float RowWidth = PanelWidth - 2f * ListSide - 2f * ListInset;

    /// <summary>
    /// Taken off both sides in RowWidth together with ListInset, which makes a row 2 * 40 + 2 * 16
    /// = 112 units narrower than the panel.
    /// </summary>
    private const float ListSide = 40f;
    private const float ListInset = 16f;

    // Under the title plate and above the close button.
    private const float ListTop = 120f;
    /// <summary>
    /// Derived from the close button's own constants, so the list keeps its 24 units of air if that
    /// button is moved or resized.
    /// </summary>
    private const float ListBottom = CloseButtonBottom + ButtonHeight + 24f;
    /// <summary>
    /// Room kept free when the label's width is worked out. PopupTemplates.Switch is not passed
    /// this number, so changing it moves the label's edge and leaves the switch as it is.
    /// </summary>
    private const float SwitchWidth = 200f;

    // The switch's on/off words stand left of its track.
    private const float SwitchWordsWidth = 160f;

    /// <summary>
    /// The builders are private and reached through this registration, so a new popup in this class
    /// needs its own entry here.
    /// </summary>
    public static void Register(Engine.Assets.AssetLoader assets)
    {
        PopupTemplates.Add<SettingsPopup>(assets, BuildSettings);
        PopupTemplates.Add<ControlsPopup>(assets, BuildControls);
        PopupTemplates.Add<EraseSaveConfirmPopup>(assets, BuildEraseConfirm);
    }

    /// <summary>
    /// The popup component comes from Frame first, because the rows below bind their callbacks to
    /// its methods and fill its fields. SettingsPopup skips a field that is null, so a forgotten
    /// assignment shows up as a control that does not follow the saved state, not as an error.
    /// </summary>
    private static SceneObject BuildSettings(SceneObject parent)
    {
        var popup = Frame<SettingsPopup>(parent, SettingsPanelHeight, out var panel, "settings");
        var (_, _, content) = VerticalList(panel, "List", ListSide, ListBottom, ListSide, ListTop, ListInset);
        // RowStack walks the children in order and adds the gap between active ones. Rows of 120,
        // 110 and 90 start at 0, 138 and 266 and make the content 356 tall.
        content.AddComponent<RowStack>(s => s.gap = 18f);

        LanguageRow(content, popup);
        popup.musicSwitch = SwitchRow(content, "Music", "UI/Buttons/MusicIcon", "music", popup.SetMusicEnabled);
        (popup.musicVolumeSlider, popup.musicVolumeText) = VolumeRow(content, "MusicVolume", SettingsTextKeys.MusicVolume, popup.SetMusicVolume);
        popup.fxSwitch = SwitchRow(content, "SoundFx", "UI/Buttons/SoundFxIcon", "sound_fx", popup.SetFxEnabled);
        (popup.fxVolumeSlider, popup.fxVolumeText) = VolumeRow(content, "FxVolume", SettingsTextKeys.FxVolume, popup.SetFxVolume);
        Divider(content, "SoundDivider");
        popup.reducedMotionSwitch = SwitchRow(content, "ReducedMotion", null, SettingsTextKeys.ReducedMotion, popup.SetReducedMotion);
        TextSizeRow(content, popup);
        // RowLabel takes its box height from the row, so the extra height here gives a long label
        // more room to wrap before it has to shrink.
        popup.effectDirectionSwitch = SwitchRow(content, "EffectDirection", null, SettingsTextKeys.ShowEffectDirection,
            popup.SetShowEffectDirection, 130f);
        popup.pauseAwaySwitch = SwitchRow(content, "PauseAway", null, SettingsTextKeys.PauseMusicAway, popup.SetPauseMusicWhenAway, 150f);
        Divider(content, "AccessDivider");

        ButtonRow(content, "ControlsButton", SettingsTextKeys.Controls, popup.ShowControls, ButtonStyle.Normal, "UI/Buttons/MenuIcon");
        ButtonRow(content, "AboutButton", "about", popup.ShowAboutInfo, ButtonStyle.Normal, "UI/Buttons/InfoIcon");
        // The stand-in keeps achievements on this computer; the caption says so, above its two buttons.
        var captionRow = Row(content, "GameServicesCaption", 0, 64, RowWidth);
        var caption = Label(captionRow, "", 36, Teal);
        caption.BestFit = true;
        caption.MinSize = TextSizes.Minimum;
        // This key stays the same whether or not the player is signed in; RefreshPlayGamesButtons
        // changes the button's text below it, not the caption.
        LocalizeAsWritten(caption, SettingsPopup.ServicesCaptionKey, TextSizes.Minimum);
        // The sign-in key is a starting text. RefreshPlayGamesButtons picks between sign in and
        // sign out when the popup is about to show and again after a click has taken effect.
        var login = ButtonRow(content, "PlayGamesButton", SettingsPopup.SignInKey, popup.PlayGamesButtonClicked, ButtonStyle.Primary,
            "UI/Buttons/LoginIcon");
        popup.playGamesButton = login.SceneObject;
        // Looked up by child name. If no such child is found the field stays null and the button
        // keeps its starting text.
        popup.playGamesButtonText = login.SceneObject.Find("Label")?.GetComponent<Text>();
        var achievements = ButtonRow(content, "PlayGamesAchievementsButton", "achievements", popup.ShowAchievementsUI, ButtonStyle.Normal,
            "UI/Buttons/AchievementsIcon");
        // Kept so that the popup can hide this row while the player is signed out.
        popup.playGamesAchievementsButton = achievements.SceneObject;
        Divider(content, "GameDivider");
        ButtonRow(content, "EraseButton", SettingsTextKeys.EraseSave, popup.AskToEraseSavedGame, ButtonStyle.Danger, "UI/Buttons/CloseIcon");
        ButtonRow(content, "QuitButton", SettingsTextKeys.Quit, popup.QuitClicked, ButtonStyle.Normal, "UI/Buttons/BackIcon");
        // Added to the panel and not to the list's content, so it stays in place while the rows
        // scroll; ListBottom keeps the list clear of it.
        CloseButton(panel, popup);
        return popup.SceneObject;
    }

    /// <summary>A label that wraps onto a second line and shrinks to its box, never past it.</summary>
    private static Text RowLabel(SceneObject row, float left, float width)
    {
        // The row must already have its height, which becomes the height of the box. Anchor and
        // pivot are both the left middle, so left is the distance from the row's edge to the
        // label's edge.
        var box = row.AddPlacedChild("Label", new Vector2(0f, 0.5f), new Vector2(width, row.RectTransform().SizeDelta.Y), new Vector2(left, 0),
            new Vector2(0f, 0.5f));
        var text = Label(box, "", 42, Ink, TextAnchor.MiddleLeft);
        text.Wrap = true;
        text.BestFit = true;
        text.LineSpacing = 1.05f;
        return text;
    }

    /// <summary>
    /// The height given here is what RowStack adds up, so it decides where the following rows go as
    /// well as how tall this one is.
    /// </summary>
    private static SceneObject ListRow(SceneObject content, string name, float height) => Row(content, name, 0, height, RowWidth);

    /// <summary>An optional icon, a label and an on/off switch across the row.</summary>
    private static DraggableSwitch SwitchRow(SceneObject content, string name, string? iconPath, string labelKey, Action<int> onChanged,
        float height = 110f)
    {
        var row = ListRow(content, name + "Row", height);
        var left = 0f;
        if (iconPath != null)
        {
            var icon = row.AddPlacedChild("Icon", new Vector2(0f, 0.5f), new Vector2(80, 80), Vector2.Zero, new Vector2(0f, 0.5f));
            Picture(icon, Sprite(iconPath), Teal);
            // The 80 wide icon and 20 units of space; without an icon the label starts at the
            // row's edge.
            left = 100f;
        }
        // The label gets what the icon, the switch and its words leave, less 16 for a gap:
        // RowWidth - 476 with an icon, RowWidth - 376 without.
        LocalizeAsWritten(RowLabel(row, left, RowWidth - left - SwitchWidth - SwitchWordsWidth - 16f), labelKey);
        // No saved state is set here. SettingsPopup calls Initialize on the returned switch before
        // it shows, so the caller has to store it in the popup.
        return PopupTemplates.Switch(row, name + "Switch", new Vector2(1f, 0.5f), Vector2.Zero, onChanged);
    }

    /// <summary>A label, a slider from 0 to 1 and the value in percent.</summary>
    private static (Slider Slider, Text Value) VolumeRow(SceneObject content, string name, string labelKey, Action<float> onChanged)
    {
        // The label starts at 100, in line with the labels of the switch rows that have an icon.
        var row = ListRow(content, name + "Row", 90f);
        // The label keeps room for one long compound word ("Musiklautstärke") at the smallest size.
        const float valueWidth = 110f;
        // The slider's right edge lies 120 from the row's right end and its left edge 380. The
        // label ends 390 from that end, which leaves 10 between them.
        const float sliderWidth = 260f;
        LocalizeAsWritten(RowLabel(row, 100f, RowWidth - 100f - sliderWidth - valueWidth - 20f), labelKey);
        // Left empty because the popup's RefreshTexts writes the percentage, also after each
        // change of the slider.
        var value = Label(row.AddPlacedChild("Value", new Vector2(1f, 0.5f), new Vector2(valueWidth, 70), Vector2.Zero, new Vector2(1f, 0.5f)), "",
            38, Steel, TextAnchor.MiddleRight);
        value.Wrap = false;
        value.BestFit = true;
        var hit = row.AddPlacedChild(name + "Slider", new Vector2(1f, 0.5f), new Vector2(sliderWidth, 80), new Vector2(-valueWidth - 10f, 0),
            new Vector2(1f, 0.5f));
        // The whole height takes the pointer; the track drawn in it is thin.
        hit.AddImage(Color.Clear, raycastTarget: true);
        // Insets of 24 and 34 leave a track 212 wide and 12 high inside the 260 by 80 pointer
        // area.
        var track = hit.AddStretchedChild("Track", 24, 34, 24, 34);
        track.AddImage(Steel.WithAlpha(0.45f));
        var fillArea = track.AddStretchedChild("FillArea");
        var fill = fillArea.AddStretchedChild("Fill");
        fill.AddImage(Teal);
        // The side insets match the track's, so the handle's area and the fill's area span the
        // same width. Change both together, or the handle and the end of the fill drift apart.
        var handleArea = hit.AddStretchedChild("HandleArea", 24, 0, 24, 0);
        var handle = new SceneObject("Handle", handleArea, rectTransform: true);
        // The position is left to the slider, which receives this rectangle as HandleRect.
        handle.RectTransform().SizeDelta = new Vector2(56, 56);
        Picture(handle, Sprite("UI/Switch/SwitchKnob"));
        var slider = hit.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.RectTransform();
            s.HandleRect = handle.RectTransform();
            s.MinValue = 0f;
            s.MaxValue = 1f;
        });
        // Attached after the range is set, so nothing in the set-up above reaches the popup's
        // setter. The popup later loads the saved volume with SetValueWithoutNotify, which keeps
        // opening the settings from storing a value.
        slider.OnValueChanged.AddListener(onChanged);
        return (slider, value);
    }

    /// <summary>The label, then the current language's own name between the two arrows that step through the eight.</summary>
    private static void LanguageRow(SceneObject content, SettingsPopup popup)
    {
        var row = ListRow(content, "LanguageRow", 120f);
        const float selectorWidth = 450f;
        LocalizeAsWritten(RowLabel(row, 0f, RowWidth - selectorWidth - 20f), SettingsTextKeys.Language);
        var selector = row.AddPlacedChild("LanguageSelector", new Vector2(1f, 0.5f), new Vector2(selectorWidth, 104), Vector2.Zero,
            new Vector2(1f, 0.5f));
        // StepLanguage wraps round at both ends, so neither arrow needs a disabled state.
        IconButton(selector, "PreviousLanguage", "UI/Buttons/ArrowLeftIcon", new Vector2(0f, 0.5f), () => popup.StepLanguage(-1));
        IconButton(selector, "NextLanguage", "UI/Buttons/ArrowRightIcon", new Vector2(1f, 0.5f), () => popup.StepLanguage(1));
        // Each side gives up 112, the 100 wide arrow and 12 of space, which leaves 226 of the 450
        // for the name. It stays on one line and shrinks to fit.
        var name = Label(selector.AddStretchedChild("LanguageName", 112, 0, 112, 0), "", 42, Ink, TextAnchor.MiddleCenter);
        name.Wrap = false;
        name.BestFit = true;
        // Given no localizer, since the text is a language's own name and not a translated key;
        // RefreshTexts writes it.
        popup.languageText = name;
    }

    /// <summary>The label, then one button per text size; the chosen one is drawn as the primary button.</summary>
    private static void TextSizeRow(SceneObject content, SettingsPopup popup)
    {
        var row = ListRow(content, "TextSizeRow", 120f);
        const float buttonWidth = 150f;
        const float spacing = 12f;
        var sizes = PlayerSettings.TextSizes;
        // The buttons plus the gaps between them. Three sizes would take 3 * 150 + 2 * 12 = 474,
        // leaving the label RowWidth - 494; more sizes narrow the label.
        var buttonsWidth = sizes.Length * buttonWidth + (sizes.Length - 1) * spacing;
        LocalizeAsWritten(RowLabel(row, 0f, RowWidth - buttonsWidth - 20f), SettingsTextKeys.TextSize);
        for (var i = 0; i < sizes.Length; i++)
        {
            // A fresh variable for each pass, so the click handler below keeps its own size.
            // Capturing i instead would give the handlers one shared variable that has run past
            // the end.
            var percent = sizes[i];
            // Counted back from the right edge so that the last size ends flush with the row:
            // three sizes would stand at -324, -162 and 0.
            var x = -(sizes.Length - 1 - i) * (buttonWidth + spacing);
            var o = row.AddPlacedChild("TextSize" + percent, new Vector2(1f, 0.5f), new Vector2(buttonWidth, 100), new Vector2(x, 0),
                new Vector2(1f, 0.5f));
            var body = Sliced(o, "UI/Buttons/ButtonBody", ButtonBorder, ButtonNormal);
            // TargetGraphic has to be the body image, because RefreshTexts swaps the sprite on it
            // to mark the chosen size.
            var button = o.AddComponent<Button>(b => b.TargetGraphic = body);
            button.OnClick.AddListener(() => popup.SetTextSize(percent));
            o.AddComponent<UIButtonSound>();
            // RefreshTexts finds this child by the name "Label" and writes the percentage; under
            // another name the button would stay blank.
            var label = Label(o.AddStretchedChild("Label", 12, 8, 12, 8), "", 38, Ink, TextAnchor.MiddleCenter);
            label.Wrap = false;
            label.BestFit = true;
            // RefreshTexts pairs this list with PlayerSettings.TextSizes by index, so buttons must
            // be added in that order.
            popup.textSizeButtons.Add(button);
        }
    }

    /// <summary>A square button with an icon only.</summary>
    private static Button IconButton(SceneObject parent, string name, string iconPath, Vector2 anchor, Action onClick)
    {
        // The anchor serves as the pivot too, so a button anchored to the left or right edge lies
        // inside its parent and not half across the edge.
        var o = parent.AddPlacedChild(name, anchor, new Vector2(100, 100), Vector2.Zero, anchor);
        var body = Sliced(o, "UI/Buttons/ButtonBody", ButtonBorder, ButtonNormal);
        var button = o.AddComponent<Button>(b => b.TargetGraphic = body);
        button.OnClick.AddListener(onClick);
        o.AddComponent<UIButtonSound>();
        Picture(o.AddPlacedChild("Icon", new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero), Sprite(iconPath));
        return button;
    }

    /// <summary>A wide button that is a row of the list itself, so hiding it closes the list up.</summary>
    private static Button ButtonRow(SceneObject content, string name, string labelKey, Action onClick, ButtonStyle style, string iconPath) =>
        Button(content, name, labelKey, new Vector2(0.5f, 1f), new Vector2(640, ButtonHeight), Vector2.Zero, onClick, style, iconPath);

    /// <summary>
    /// A row of its own, so the stack puts its gap on both sides: in the settings, neighbours stand
    /// 18 + 24 + 18 = 60 apart.
    /// </summary>
    private static void Divider(SceneObject content, string name)
    {
        var row = ListRow(content, name, 24f);
        row.AddPlacedChild("Line", new Vector2(0.5f, 0.5f), new Vector2(RowWidth - 60f, 3), Vector2.Zero).AddImage(Steel.WithAlpha(0.35f));
    }

    /// <summary>
    /// Nothing is stored in the popup, since the rows are fixed text that their localizers fill.
    /// Keyboard and gamepad rows for the same action share its text key, so the wording stays the
    /// same in both halves.
    /// </summary>
    private static SceneObject BuildControls(SceneObject parent)
    {
        var popup = Frame<ControlsPopup>(parent, SettingsPanelHeight, out var panel, SettingsTextKeys.Controls);
        var (_, _, content) = VerticalList(panel, "List", ListSide, ListBottom, ListSide, ListTop, ListInset);
        content.AddComponent<RowStack>(s => s.gap = 10f);
        Heading(content, "KeyboardHeading", SettingsTextKeys.Keyboard);
        ControlRow(content, "KeyLean", SettingsTextKeys.KeyLean, SettingsTextKeys.Lean);
        ControlRow(content, "KeyRecentre", SettingsTextKeys.KeyRecentre, SettingsTextKeys.Recentre);
        ControlRow(content, "KeyCommit", SettingsTextKeys.KeyCommit, SettingsTextKeys.Commit);
        ControlRow(content, "KeyFocus", SettingsTextKeys.KeyFocus, SettingsTextKeys.Focus);
        ControlRow(content, "KeyBack", SettingsTextKeys.KeyBack, SettingsTextKeys.Back);
        ControlRow(content, "KeyPages", SettingsTextKeys.KeyPages, SettingsTextKeys.Pages);
        Heading(content, "GamepadHeading", SettingsTextKeys.Gamepad);
        ControlRow(content, "PadLean", SettingsTextKeys.PadLean, SettingsTextKeys.Lean);
        // The null key leaves the input untranslated and the last argument supplies the letter. A
        // row needs one of the two, or its cap is empty.
        ControlRow(content, "PadCommit", null, SettingsTextKeys.Commit, "A");
        ControlRow(content, "PadBack", null, SettingsTextKeys.Back, "B");
        ControlRow(content, "PadMenu", SettingsTextKeys.PadMenu, SettingsTextKeys.OpenMenu);
        ControlRow(content, "PadPages", SettingsTextKeys.PadPages, SettingsTextKeys.Pages);
        ControlRow(content, "PadFocus", SettingsTextKeys.PadFocus, SettingsTextKeys.Focus);
        CloseButton(panel, popup);
        return popup.SceneObject;
    }

    private static void Heading(SceneObject content, string name, string key)
    {
        var row = ListRow(content, name, 80f);
        var text = Label(row, "", 40, Gold, TextAnchor.MiddleLeft);
        text.Wrap = false;
        text.BestFit = true;
        LocalizeInCapitals(text, key);
    }

    /// <summary>
    /// The input on a key cap at the left (a translated name, or <paramref name="fixedInput"/> where every pad
    /// prints the same letter), what it does at the right.
    /// </summary>
    private static void ControlRow(SceneObject content, string name, string? inputKey, string actionKey, string? fixedInput = null)
    {
        var row = ListRow(content, name, 112f);
        const float capWidth = 350f;
        var cap = row.AddPlacedChild("Input", new Vector2(0f, 0.5f), new Vector2(capWidth, 88), Vector2.Zero, new Vector2(0f, 0.5f));
        // The cap borrows the look of a button but is not one, so it is kept from taking the
        // pointer.
        Sliced(cap, "UI/Buttons/ButtonBody", ButtonBorder, ButtonNormal).RaycastTarget = false;
        var input = Label(cap.AddStretchedChild("Text", 14, 6, 14, 6), fixedInput ?? "", 36, Ink, TextAnchor.MiddleCenter);
        input.Wrap = true;
        input.BestFit = true;
        input.LineSpacing = 1f;
        // With a key, the localizer supplies the text; without one, the fixed input set above
        // stays in every language.
        if (inputKey != null)
            LocalizeAsWritten(input, inputKey);
        // The action starts 24 after the 350 wide cap and takes the rest of the row.
        LocalizeAsWritten(RowLabel(row, capWidth + 24f, RowWidth - capWidth - 24f), actionKey);
    }

    private static SceneObject BuildEraseConfirm(SceneObject parent)
    {
        var popup = Frame<EraseSaveConfirmPopup>(parent, 820, out var panel, SettingsTextKeys.EraseTitle);
        // The larger inset, 220, keeps the question above the two buttons, which are placed 56
        // from the panel's bottom.
        LocalizeAsWritten(Body(panel.AddStretchedChild("Question", 80, 220, 80, 120), "", 42, Ink), SettingsTextKeys.EraseQuestion);
        var size = new Vector2(340, ButtonHeight);
        // The offsets of -190 and 190 put the buttons 380 apart; at 340 wide that leaves 40
        // between them. Declining runs the popup's back action and has the primary style, while
        // the button that erases is drawn as dangerous.
        Button(panel, "NoButton", SettingsTextKeys.EraseNo, new Vector2(0.5f, 0f), size, new Vector2(-190, 56), popup.BackButtonClicked,
            ButtonStyle.Primary, clickSound: false);
        Button(panel, "YesButton", SettingsTextKeys.EraseYes, new Vector2(0.5f, 0f), size, new Vector2(190, 56), popup.YesButtonClicked,
            ButtonStyle.Danger);
        return popup.SceneObject;
    }
}
