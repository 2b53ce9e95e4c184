namespace Starhelm.Tools.Release;

/// <summary>The application icon in every file form the platforms take, drawn once from its SVG.</summary>
public sealed class IconSet
{
    /// <summary>The PNG sizes a Linux desktop's icon theme has folders for.</summary>
    public static readonly int[] LinuxSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes Windows picks from for title bars, the taskbar and Explorer's views.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The size of the window icon the game sets itself.</summary>
    public const int WindowIconSize = 64;

    private readonly string svgPath;
    private readonly Dictionary<int, byte[]> pngs = [];

    public IconSet(string svgPath)
    {
        this.svgPath = svgPath;
    }

    public string SvgPath => svgPath;

    public byte[] Png(int size)
    {
        if (!pngs.TryGetValue(size, out var png))
        {
            png = IconRenderer.RenderPng(svgPath, size);
            pngs[size] = png;
        }
        return png;
    }

    public void WriteIco(string path)
    {
        using var file = File.Create(path);
        IcoWriter.Write(file, WindowsSizes.Select(size => (size, Png(size))).ToList());
    }

    public void WriteIcns(string path)
    {
        using var file = File.Create(path);
        IcnsWriter.Write(file, Png);
    }

    public void WriteWindowBmp(string path)
    {
        using var bitmap = IconRenderer.Render(svgPath, WindowIconSize);
        using var file = File.Create(path);
        BmpWriter.Write(file, bitmap);
    }

    /// <summary>Writes the Linux sizes as SIZE.png and the SVG itself into the folder.</summary>
    public void WriteLinuxIcons(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var size in LinuxSizes)
            File.WriteAllBytes(Path.Combine(folder, $"{size}.png"), Png(size));
        File.Copy(svgPath, Path.Combine(folder, "Starhelm.svg"), overwrite: true);
    }
}
