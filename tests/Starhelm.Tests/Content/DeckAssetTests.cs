/*
 * Checks how GameController loads its decks from the JSON files under Decks: the class name has to
 * match the deck asked for, and rarityEnabled stays true unless the file holds a real boolean
 * false. Loading happens on reading the property, so a test writes its file first and reads the
 * deck afterwards.
 */
using Starhelm.Rules;

namespace Starhelm.Tests.Content;

[Collection("GlobalState")]
public class DeckAssetTests
{
    [Theory]
    [InlineData("""{"class":"CardsDeck"}""", true, true)]
    [InlineData("""{"class":"CardsDeck","rarityEnabled":false}""", true, false)]
    [InlineData("""{"class":"CardsDeck","rarityEnabled":"no"}""", true, true)]
    [InlineData("""{"class":"DeathsDeck"}""", false, true)]
    [InlineData("""{"rarityEnabled":true}""", false, true)]
    [InlineData("[]", false, true)]
    public void The_deck_asset_names_its_class_and_setting(string asset, bool loads, bool rarity)
    {
        using var world = new GameWorld().Write("Decks/CardsDeck.json", asset);
        var deck = GameController.CardsDeck;
        Assert.Equal(loads, deck != null);
        if (deck != null)
            Assert.Equal(rarity, deck.rarityEnabled);
    }

    /// <summary>
    /// A failed load is not remembered, so the file written after the null read is picked up; once
    /// loaded, the same instance comes back.
    /// </summary>
    [Fact]
    public void A_missing_deck_asset_is_looked_for_again_at_the_next_read()
    {
        using var world = new GameWorld();
        Assert.Null(GameController.DeathsDeck);
        world.Write("Decks/DeathsDeck.json", """{"class":"DeathsDeck"}""");
        Assert.NotNull(GameController.DeathsDeck);
        Assert.Same(GameController.DeathsDeck, GameController.DeathsDeck);
    }

    [Fact]
    public void The_shipped_deck_assets_name_their_classes()
    {
        // CopyDirectory bypasses Write, which is why RefreshAssets has to be called by hand before
        // the decks are read.
        var shipped = Path.GetFullPath(Path.Combine(Fixtures.FixturePaths.Content, "..", "..", "..", "..", "assets"));
        using var world = new GameWorld();
        GameWorld.CopyDirectory(Path.Combine(shipped, "Decks"), Path.Combine(world.Root, "Decks"));
        world.RefreshAssets();
        Assert.True(GameController.CardsDeck!.rarityEnabled);
        Assert.NotNull(GameController.DeathsDeck);
        Assert.NotNull(GameController.ModificatorsDeck);
        Assert.NotNull(GameController.AchievementsDeck);
    }
}
