namespace Starhelm.Popups;

/// <summary>A death of the deaths gallery.</summary>
public sealed class DeathInfoPopup : CollectibleElementInfoPopup
{
}
