using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Content;

/// <summary>A place's display name and pictures, found by the place's name.</summary>
public static class LocationUtils
{
    public static string Name(Location location) => L10n.Current.Get(location.ToString());

    /// <summary>The full picture behind the game screen.</summary>
    public static Sprite? Sprite(Location location) => Platform.Assets.LoadSprite($"Location/{location}");

    /// <summary>The small picture of the timeline.</summary>
    public static Sprite? IconSprite(Location location) => Platform.Assets.LoadSprite($"Location/{location}_Icon");

    /// <summary>The large picture of the planet buttons.</summary>
    public static Sprite? IconSpriteMenu(Location location) => Platform.Assets.LoadSprite($"Location/{location}_Icon_Menu");
}
