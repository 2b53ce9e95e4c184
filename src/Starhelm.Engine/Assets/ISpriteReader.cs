using Starhelm.Engine.Rendering;

namespace Starhelm.Engine.Assets;

/// <summary>Turns a picture file into a <see cref="Sprite"/>; the window backend may supply its own.</summary>
public interface ISpriteReader
{
    /// <summary>The sprite for the file, or null with a logged reason when the file is no usable picture.</summary>
    Sprite? Read(string assetPath, string filePath);
}
