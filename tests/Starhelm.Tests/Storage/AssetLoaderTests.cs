/*
 * Checks what an asset loader returns for a path relative to its root: content for assets inside
 * it, null for paths that lead out or name nothing. Each test builds its own root under a
 * temporary folder, then asks by paths without file extensions.
 */
using Starhelm.Engine.Assets;

namespace Starhelm.Tests.Storage;

public class AssetLoaderTests
{
    [Theory]
    [InlineData("../x")]
    [InlineData("Decks/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Decks//CardsDeck")]
    [InlineData("Missing/Asset")]
    [InlineData("")]
    public void Paths_outside_the_root_and_missing_assets_yield_nothing(string path)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "x.json"), "{}");
        var loader = new AssetLoader(Path.Combine(folder.Path, "assets"));
        // The folder is made after the loader, so constructing one over a root that does not exist
        // yet must succeed.
        Directory.CreateDirectory(loader.Root);
        Assert.Null(loader.LoadText(path));
        Assert.Null(loader.LoadSprite(path));
    }

    [Fact]
    public void Text_pictures_and_links_that_leave_the_folder()
    {
        using var folder = new TempFolder();
        var root = Path.Combine(folder.Path, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Decks"));
        Directory.CreateDirectory(Path.Combine(root, "Character"));
        File.WriteAllText(Path.Combine(root, "Decks", "CardsDeck.json"), "{\"deck\":\"CardsDeck\"}");
        File.WriteAllText(Path.Combine(root, "Names.csv"), "a,b");
        File.WriteAllText(Path.Combine(root, "Character", "Medic.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 760 380\"></svg>");
        var outside = Path.Combine(folder.Path, "secret");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Key.txt"), "secret");
        // Linked/Key has no dot segments, so a check of the path text alone would let it through;
        // the link's target has to be resolved.
        Directory.CreateSymbolicLink(Path.Combine(root, "Linked"), outside);

        var loader = new AssetLoader(root);
        Assert.Equal("{\"deck\":\"CardsDeck\"}", loader.LoadText("Decks/CardsDeck"));
        Assert.Equal("a,b", loader.LoadText("Names"));
        var sprite = loader.LoadSprite("Character/Medic");
        Assert.NotNull(sprite);
        // The svg has no width or height, so the size comes from the last two viewBox numbers.
        Assert.Equal((760f, 380f), (sprite!.Width, sprite.Height));
        Assert.Null(loader.LoadText("Linked/Key"));
    }
}
