/*
 * Shows a resource's icon, name and description: Show records which resource was asked for, and
 * RefreshTexts builds both text keys from that record, so the texts can be refreshed later without
 * the caller passing it again.
 */
using Starhelm.Content;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Ui;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Popups;

/// <summary>Explains one resource gauge.</summary>
public sealed class ResourceInfoPopup : Popup
{
    public Image? resourceIcon;
    public Text? title;
    public Text? description;

    public void Show(ResourceType resourceType, Sprite? resourceIconSprite)
    {
        if (resourceIcon != null)
            resourceIcon.Sprite = resourceIconSprite;
        // Stored before RefreshTexts runs, because that method returns early while no type is set.
        shownType = resourceType;
        RefreshTexts();
        Show();
    }

    private ResourceType? shownType;

    protected override void RefreshTexts()
    {
        if (shownType is not { } type)
            return;
        var name = type.ToString();
        if (title != null)
            title.Value = L10n.Current.Get(name + "_name").ToUpperInvariant();
        if (description != null)
            description.Value = L10n.Current.Get(name + "_info");
    }
}
