namespace Starhelm.Engine.Rendering;

/// <summary>
/// A picture found by asset path. The engine knows only its file and natural size; the window backend
/// rasterizes it at the size it is drawn and keeps its textures in <see cref="BackendData"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string assetPath, string filePath, float width, float height)
    {
        AssetPath = assetPath;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>The asset path it was loaded by ("Character/Medic").</summary>
    public string AssetPath { get; }

    /// <summary>The file behind it (an .svg or a .png), or "" for a picture made in code.</summary>
    public string FilePath { get; }

    /// <summary>Natural width in picture units (the SVG view box or the PNG pixels).</summary>
    public float Width { get; }

    public float Height { get; }

    public bool IsVector => FilePath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The backend's own data (rasterized textures per size); the engine never reads it.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => AssetPath;
}
