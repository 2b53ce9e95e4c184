/*
 * Derives a character's translation key and portrait path from its enum value name, so renaming a
 * value also requires renaming its translation entry and picture.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;

namespace Starhelm.Content;

/// <summary>Character names and portraits, by the character's value name.</summary>
public static class CharacterUtils
{
    public static string Name(Character character) => Localization.Localization.Current.Get(character.ToString());

    public static string PortraitPath(Character character) => $"Character/{character}";

    public static Sprite? Texture(Character character) => Platform.Assets.LoadTexture(PortraitPath(character));
}
