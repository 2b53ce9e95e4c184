/*
 * Fills a popup with one collectible's texts and picture and keeps the element in myElement, so
 * RefreshTexts can write the same texts again. The Show with a callback ends in the Show that
 * takes only the element, so a derived class that overrides the latter covers both. Text and image
 * fields are optional and skipped when null.
 */
using System.Globalization;
using Starhelm.Content;
using Starhelm.Engine.Ui;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Popups;

/// <summary>The card of one collectible (a death, an achievement, a modificator): name, text, picture and discovery.</summary>
public class CollectibleElementInfoPopup : Popup
{
    public Text? elementName;
    public Text? description;
    public Text? discoveredYear;
    public Text? captainName;
    public Image? icon;
    protected CollectibleElement? myElement;

    public CollectibleElement? Element => myElement;

    public virtual void Show(CollectibleElement element)
    {
        myElement = element;
        WriteTexts(element);
        if (icon != null)
            icon.Sprite = element.Sprite;
        Show();
    }

    protected override void RefreshTexts()
    {
        if (myElement != null)
            WriteTexts(myElement);
    }

    private void WriteTexts(CollectibleElement element)
    {
        var texts = L10n.Current;
        if (elementName != null)
            elementName.Value = texts.InCapitals(element.Name);
        if (description != null)
            description.Value = element.Description;
        if (discoveredYear != null)
            discoveredYear.Value = Format(texts.Get("discovered_in"), element.discoveredYear.ToString(CultureInfo.InvariantCulture));
        // Two steps: the name goes into the captain template, and that result into the
        // "discovered_by" text.
        if (captainName != null)
            captainName.Value = Format(texts.Get("discovered_by"), Format(texts.Get("captain_name_template"), element.discoveredBy));
    }

    public virtual void Show(CollectibleElement element, Action? onHide)
    {
        // Added before showing, so the callback is in place once the popup is up.
        if (onHide != null)
            OnPopupDidHide.Add(onHide);
        Show(element);
    }

    // A translated format with a broken placeholder still shows its text rather than failing the popup.
    internal static string Format(string format, string value)
    {
        try
        {
            // With the value 2100, "Found in {1}" throws, as there is only one argument, and comes
            // out as "Found in {1} 2100".
            return string.Format(L10n.Current.Culture, format, value);
        }
        catch (FormatException)
        {
            return format + " " + value;
        }
    }
}
