/*
 * Removes, redirects or adds pictures and sounds in the world's own copy of the assets, then
 * checks that the game still plays. The changes come before Start, which builds the loader and the
 * table. Start reports missing files only when asked to, so most tests here look at the table's
 * images or at refused paths, and the last one turns the reports on to count them.
 */
using Starhelm.Engine.Audio;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Table;

namespace Starhelm.Tests.Reliability;

/// <summary>Pictures that are missing or lead out of the assets folder, and no sound or fonts, under the real table.</summary>
[Collection("GlobalState")]
public sealed class MissingAssetsTests : IDisposable
{
    private readonly DamageWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_missing_background_leaves_the_plain_colour_and_the_game_plays_on()
    {
        // SaveMidMission stores "Ship" as the location, so this is the background the table will
        // ask for.
        File.Delete(world.Asset("Location/Ship.svg"));
        world.SaveMidMission();

        world.Start();
        world.AnswerACard();

        Assert.Null(world.Table.Background.image!.Sprite);
        Assert.Equal(LocationBackground.Plain, world.Table.Background.image.Color);
        Assert.Equal("Brenna Holt", GameController.CaptainName);
    }

    [Fact]
    public void A_present_background_is_shown_dimmed_not_as_the_plain_colour()
    {
        world.SaveMidMission();

        world.Start();

        var image = world.Table.Background.image!;
        Assert.NotNull(image.Sprite);
        // Tinting the picture with the near-black plain colour made every place read as a black screen.
        Assert.True(image.Color.R > 0.3f && image.Color.G > 0.3f && image.Color.B > 0.3f, $"tint {image.Color}");
    }

    [Fact]
    public void A_picture_that_leads_out_of_the_assets_folder_is_refused_once_by_name()
    {
        // Beside the assets folder, but still within the temporary folder that the world disposes
        // of.
        var outside = Path.Combine(Path.GetDirectoryName(world.AssetsRoot)!, "outside.svg");
        File.Move(world.Asset("Location/Ship.svg"), outside);
        // The path looks ordinary and the target is a good picture; only following the link shows
        // that it leaves the folder.
        File.CreateSymbolicLink(world.Asset("Location/Ship.svg"), outside);
        world.SaveMidMission();

        world.Start();
        world.AnswerACard();

        // Missing files are not being reported here, so this message comes from the refusal
        // itself.
        var problem = Assert.Single(world.Problems());
        Assert.Contains("\"Location/Ship\"", problem, StringComparison.Ordinal);
        Assert.Contains("outside", problem, StringComparison.Ordinal);
        Assert.Null(world.Table.Background.image!.Sprite);
    }

    [Fact]
    public void An_id_that_would_climb_out_of_the_assets_folder_is_refused_once_by_name()
    {
        var path = world.Asset("ModificatorsJsonDefinitions.json");
        var text = File.ReadAllText(path);
        // Swaps the opening brace for a brace, the new record and a comma. The file must already
        // hold a record, or the comma would leave broken JSON.
        File.WriteAllText(path, "{\"../../outside\":{\"duration\":10,\"effects\":{}}," + text[(text.IndexOf('{', StringComparison.Ordinal) + 1)..]);
        // Makes the modificator active from the start, so that the table asks for the icon named
        // after its id.
        world.SaveMidMission("ActiveModificators", "../../outside:3035");

        world.Start();
        world.AnswerACard();

        // The id stays in the active list as it was written; only its picture is refused.
        Assert.Contains(GameController.ActiveModificators, m => m.id == "../../outside");
        var problem = Assert.Single(world.Problems().Distinct());
        Assert.Contains("\"Modificator/Gameplay/../../outside\"", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_silent_device_and_the_default_metrics_the_game_plays_on()
    {
        // Confirms the setting first: with a real device or real metrics in place, the rest would
        // prove nothing about the silent ones.
        Assert.IsType<SilentAudioDevice>(AudioSystem.Device);
        Assert.IsType<ApproximateFontMetrics>(world.Engine.FontMetrics);
        // The game's own sounds, played by the real sound manager into no device at all.
        Starhelm.Tests.Content.GameWorld.CopyDirectory(Path.Combine(DamageWorld.ShippedAssets(), "Audio"), world.Asset("Audio"));
        world.SaveMidMission();

        world.Start(realSounds: true);
        world.AnswerACard();

        Assert.Empty(world.Problems());
        // Any clip will do. LoadClip takes the path below the assets folder without its extension,
        // and a result that is not null shows that clips load even with no device to play them.
        Assert.NotNull(AudioSystem.LoadClip("Audio/" + Directory.GetFiles(world.Asset("Audio"), "*.ogg").Select(Path.GetFileNameWithoutExtension).First()));
        Assert.NotEqual("", world.Table.Card.characterNameText!.Value);
    }

    [Fact]
    public void A_missing_sound_file_is_named_once_and_the_game_plays_on_without_it()
    {
        Starhelm.Tests.Content.GameWorld.CopyDirectory(Path.Combine(DamageWorld.ShippedAssets(), "Audio"), world.Asset("Audio"));
        // With reports on, each missing picture would be logged too, so the table needs them all
        // for the deleted sound to be the only problem.
        world.ShipTablePictures();
        File.Delete(world.Asset("Audio/cardRight.ogg"));
        world.SaveMidMission();

        // The sound manager asks for every clip when it is built; the cards then leave to the right without a sound.
        world.Start(realSounds: true, reportMissingAssets: true);
        // AnswerACard drags to the right, the side whose sound is gone. The second answer shows
        // that the gap is not logged again.
        world.AnswerACard();
        world.AnswerACard();

        var problem = Assert.Single(world.Problems());
        Assert.Contains("sound \"Audio/cardRight\" is missing", problem, StringComparison.Ordinal);
        Assert.Contains(world.AssetsRoot, problem, StringComparison.Ordinal);
        Assert.Null(AudioSystem.LoadClip("Audio/cardRight"));
        // The clip for the other side still loads, so the loss is limited to the deleted file.
        Assert.NotNull(AudioSystem.LoadClip("Audio/cardLeft"));
    }
}
