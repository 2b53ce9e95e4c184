/*
 * Damages picture files in a disposable copy of the assets, runs the game or its popups against
 * that copy, and reads the log back to count the problems reported. Two tests play a saved mission
 * through DamageWorld, where files and save are arranged before Start and one card is answered
 * before the log is checked. The third drives four popups through PopupWorld on a temporary
 * folder. A null or "none" row deletes nothing and must leave the log empty, which shows that a
 * warning in the other rows comes from the deleted file.
 */
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Rules.Screen;
using Starhelm.Tests.Content;
using Starhelm.Tests.Popups;

namespace Starhelm.Tests.Reliability;

/// <summary>
/// A picture of each kind missing from the install, with missing assets reported as the game does: one
/// warning naming the asset path and the folder, however often it is asked for, and the game goes on.
/// </summary>
[Collection("GlobalState")]
public sealed class MissingPicturesTests
{
    public static TheoryData<string?> TablePictures => new()
    {
        null,
        "Character/Scientific",
        "Context/Library",
        "Location/Ship",
        "UI/Card/CardFrame",
        "Modificator/Gameplay/Greenhouse",
    };

    [Theory]
    [MemberData(nameof(TablePictures))]
    public void A_picture_missing_from_the_table_is_named_once_and_the_game_plays_on(string? missing)
    {
        using var world = new DamageWorld();
        world.ShipTablePictures();
        if (missing != null)
            File.Delete(world.Asset(missing + ".svg"));
        // "Drain_Food" (the scientist in the library) is on the table, a modificator in its slot.
        world.SaveMidMission("ActiveModificators", "Greenhouse:3035");

        world.Start(reportMissingAssets: true);
        world.AnswerACard();

        var problems = world.Problems();
        if (missing == null)
        {
            // With nothing deleted, a single problem here would mean the assets or the save raise
            // warnings of their own, and the counts in the other rows would prove nothing.
            Assert.Empty(problems);
            return;
        }
        // Asks for the picture once more by hand, so it has been requested at least once even if
        // play never needed it. If play did ask, this repeat must not add a second warning, hence
        // Assert.Single on a fresh read of the log.
        Platform.Assets.LoadSprite(missing);
        var problem = Assert.Single(world.Problems());
        Assert.Contains($"picture \"{missing}\" is missing", problem, StringComparison.Ordinal);
        Assert.Contains(world.AssetsRoot, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Character/Scientific.svg", "<html>not a drawing</html>")]
    [InlineData("Location/Ship.png", "\u0089PN")]
    public void A_damaged_picture_is_named_once_and_the_game_plays_on(string file, string contents)
    {
        using var world = new DamageWorld();
        world.ShipTablePictures();
        // A .png is found only once the .svg of the same path is gone.
        File.Delete(world.Asset(Path.ChangeExtension(file, ".svg")));
        // In the .svg row this writes back the very file just deleted, now with bad contents. In
        // the .png row the .svg stays gone, so the lookup reaches the damaged .png.
        File.WriteAllText(world.Asset(file), contents);
        world.SaveMidMission();

        world.Start(reportMissingAssets: true);
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        Assert.Contains(world.Asset(file), problem, StringComparison.Ordinal);
        // The message must hold both the full file path and the quoted asset path without
        // extension, such as "Location/Ship" for Location/Ship.png.
        Assert.Contains($"\"{Path.ChangeExtension(file, null)}\"", problem, StringComparison.Ordinal);
    }

    public static TheoryData<string> PopupPictures => new() { "none", "death", "achievement", "achievement setting", "modificator", "popup title plate" };

    [Theory]
    [MemberData(nameof(PopupPictures))]
    public void A_picture_missing_from_a_popup_is_named_once_and_the_popup_shows(string missing)
    {
        using var folder = new TempFolder();
        var assets = folder.File("assets");
        GameWorld.CopyDirectory(DamageWorld.ShippedAssets(), assets);
        using var world = new PopupWorld(assets);
        Platform.Assets.ReportsMissingAssets = true;
        // The same three objects are shown in the popups below, so the file deleted for a row is
        // one that a popup asks for.
        var death = GameController.DeathsDeck!.First();
        var achievement = GameController.AchievementsDeck!.First();
        var modificator = GameController.ModificatorsDeck!.First();
        var path = missing switch
        {
            "death" => death.PicturePath,
            "achievement" => achievement.PicturePath,
            "achievement setting" => achievement.EnvironmentPicturePath,
            "modificator" => modificator.PicturePath,
            "popup title plate" => "UI/Popups/TitlePlate",
            _ => null,
        };
        if (path != null)
            File.Delete(Path.Combine(assets, path + ".svg"));

        // Each popup twice: the second showing asks for the same pictures again.
        for (var round = 0; round < 2; round++)
        {
            Show(world, () => world.Manager.GetPopup<GameOverPopup>().Show(death, DeathCause.OldAge));
            Show(world, () => world.Manager.GetPopup<AchievementUnlockedPopup>().Show(achievement));
            Show(world, () => world.Manager.GetPopup<AchievementInfoPopup>().Show(achievement));
            Show(world, () => world.Manager.GetPopup<ModificatorUnlockedPopup>().Show(modificator));
        }

        var warnings = world.LogLines.Lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error).Select(l => l.Message).ToList();
        if (path == null)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains($"picture \"{path}\" is missing", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opens one popup, checks that it came up, and closes it again. The steps after Hide let it
    /// leave before the next call reads TopPopup, which could otherwise still be the previous
    /// popup.
    /// </summary>
    private static void Show(PopupWorld world, Action show)
    {
        show();
        world.Step(30);
        var popup = world.Manager.TopPopup;
        Assert.NotNull(popup);
        Assert.True(popup.IsShown);
        popup.Hide();
        world.Step(30);
    }
}
