namespace Starhelm.Popups;

/// <summary>A modificator of the modificator screen.</summary>
public class ModificatorInfoPopup : CollectibleElementInfoPopup
{
}
