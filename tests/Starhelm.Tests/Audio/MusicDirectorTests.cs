using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Content;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Tests.Popups;

namespace Starhelm.Tests.Audio;

/// <summary>
/// The music the game plays where the player is: the real sound manager template with the shipped clips, played
/// into the recording device, in scenes named as the game's are.
/// </summary>
[Collection("GlobalState")]
public sealed class MusicDirectorTests : IDisposable
{
    private readonly PopupWorld world;

    public MusicDirectorTests()
    {
        GameStateReset.ForTests();
        world = new PopupWorld();
        world.Engine.RegisterScene(MusicDirector.GameSceneName, _ => { });
        world.Engine.RegisterScene(GameController.MenuSceneName, _ => { });
        world.Engine.RegisterScene("Start", _ => { });
        foreach (var resource in Enum.GetValues<ResourceType>())
        {
            GameController.SetResourceAmount(resource, 50);
            // Every gauge introduced, so every one shows its value.
            Platform.Store.SetInt(GameController.ResourceTutorialKey(resource), 1);
        }
        // As the start scene does: the manager is made from its template and kept across scenes.
        Assert.NotNull(SoundManager.Instance);
    }

    public void Dispose()
    {
        world.Dispose();
        GameStateReset.ForTests();
    }

    private SoundManager Sounds => SoundManager.Instance!;

    private void Load(string scene)
    {
        world.Engine.LoadScene(scene);
        world.Step();
    }

    /// <summary>Lets any music change run out (a fade each way takes well under two seconds).</summary>
    private void Settle() => world.Step(150);

    private string? Heard => Sounds.audioMusic!.IsPlaying ? Sounds.audioMusic.Clip?.Name : null;

    [Theory]
    [InlineData("Start", Location.Ship, "Audio/gameMusicTheme")]
    [InlineData("Game", Location.Ship, "Audio/shipTheme")]
    [InlineData("Game", Location.Planet1, "Audio/aurenTheme")]
    [InlineData("Game", Location.Planet2, "Audio/miravelTheme")]
    [InlineData("Menu", Location.Planet1, "Audio/menuTheme")]
    public void Each_place_and_screen_plays_its_theme(string scene, Location location, string theme)
    {
        GameController.Location = location;
        Load(scene);
        Settle();
        Assert.Equal(theme, Heard);
        var tense = Sounds.audioMusicTense!;
        Assert.Equal(scene == "Game" ? theme.Replace("Theme", "Tense", StringComparison.Ordinal) : null, tense.Clip?.Name);
    }

    [Fact]
    public void A_theme_change_crossfades_both_layers_which_restart_together_on_one_frame()
    {
        GameController.Location = Location.Ship;
        Load("Game");
        Settle();
        GameController.Location = Location.Planet2;
        // After the journey's theme, the new place's theme and its tense layer come in.
        world.Step((int)(MusicDirector.JourneyHoldSeconds * 60) - 60);
        Assert.Equal("Audio/journeyTheme", Heard);
        var before = world.Sound.Played.Count;
        world.StepUntil(() => Sounds.IsChangingMusic);
        var lowest = 1f;
        while (Sounds.IsChangingMusic)
        {
            world.Step();
            lowest = Math.Min(lowest, Sounds.audioMusic!.Volume);
        }
        Assert.True(lowest < 0.05f, "the ship's theme did not fade out");
        Assert.Equal("Audio/miravelTheme", Heard);
        Assert.Equal(SoundManagerTemplate.MusicVolume, Sounds.audioMusic!.Volume);
        // The theme and its tense layer were started one after the other, in the same frame.
        var started = world.Sound.Played.Skip(before).Select(v => v.Clip.Name).ToList();
        Assert.Equal(["Audio/miravelTheme", "Audio/miravelTense"], started);
        Assert.Equal(Sounds.audioMusic.Time, Sounds.audioMusicTense!.Time);
    }

    [Fact]
    public void The_timeline_popup_has_its_theme_and_the_place_comes_back_when_it_closes()
    {
        Load("Game");
        Settle();
        // Shown and hidden as the game's popup is: under the popups' root, with its own canvas switched on and off.
        var popup = new SceneObject(MusicDirector.TimelinePopupName, new SceneObject("Popups", world.Engine.ActiveScene));
        var canvas = popup.AddComponent<Canvas>();
        Settle();
        Assert.Equal("Audio/timelineTheme", Heard);
        canvas.Enabled = false;
        Settle();
        Assert.Equal("Audio/shipTheme", Heard);
        canvas.Enabled = true;
        Settle();
        Assert.Equal("Audio/timelineTheme", Heard);
        popup.SetActive(false);
        Settle();
        Assert.Equal("Audio/shipTheme", Heard);
    }

    [Theory]
    [InlineData(Location.Ship, ResourceType.Food, 50, false)]
    [InlineData(Location.Ship, ResourceType.Food, 11, false)]
    [InlineData(Location.Ship, ResourceType.Food, 10, true)]
    [InlineData(Location.Ship, ResourceType.Crew, 89, false)]
    [InlineData(Location.Ship, ResourceType.Crew, 90, true)]
    [InlineData(Location.Ship, ResourceType.Metropolis, 100, true)]
    // The planet's gauge is hidden on the ship: it cannot make the music tense there.
    [InlineData(Location.Ship, ResourceType.Planet, 5, false)]
    [InlineData(Location.Planet1, ResourceType.Planet, 5, true)]
    [InlineData(Location.Planet2, ResourceType.Planet, 95, true)]
    // A gauge the tutorial has not introduced yet shows empty: its value does not count.
    [InlineData(Location.Planet1, ResourceType.Food, 3, false, false)]
    public void The_tense_layer_comes_in_while_a_visible_gauge_is_within_ten_of_an_end(Location location, ResourceType gauge, int amount, bool tense,
        bool introduced = true)
    {
        GameController.Location = location;
        if (!introduced)
            Platform.Store.DeleteKey(GameController.ResourceTutorialKey(gauge));
        Load("Game");
        Settle();
        Assert.Equal(0f, Sounds.audioMusicTense!.Volume);
        GameController.SetResourceAmount(gauge, amount);
        world.Step((int)(SoundManager.TensionFadeSeconds * 60) + 5);
        var full = SoundManagerTemplate.MusicVolume;
        Assert.Equal(tense ? full : 0f, Sounds.audioMusicTense.Volume, 3);
        Assert.True(Sounds.audioMusicTense.IsPlaying, "the tense layer must keep running, in step, even when silent");

        // And it leaves again, gradually, once the gauge is back in the middle.
        GameController.SetResourceAmount(gauge, 50);
        world.Step(30);
        if (tense)
            Assert.InRange(Sounds.audioMusicTense.Volume, 0.1f * full, 0.9f * full);
        world.Step((int)(SoundManager.TensionFadeSeconds * 60));
        Assert.Equal(0f, Sounds.audioMusicTense.Volume);
        Assert.Equal(full, Sounds.audioMusic!.Volume);
    }

    [Fact]
    public void A_death_plays_its_sting_under_which_the_music_ducks_and_the_next_captain_gets_his_when_the_timeline_closes()
    {
        Load("Game");
        Settle();
        var popup = new SceneObject(MusicDirector.TimelinePopupName, world.Engine.ActiveScene);
        popup.SetActive(false);
        GameController.CaptainNumber++;
        world.Step(30);
        Assert.Contains(world.Sound.Played, v => v.Clip.Name == "Audio/deathSting");
        Assert.True(Sounds.audioMusic!.Volume < 0.3f * SoundManagerTemplate.MusicVolume, $"the music did not duck ({Sounds.audioMusic.Volume})");

        popup.SetActive(true);
        Settle();
        Assert.DoesNotContain(world.Sound.Played, v => v.Clip.Name == "Audio/newCaptainSting");
        popup.SetActive(false);
        world.Step(30);
        Assert.Single(world.Sound.Played, v => v.Clip.Name == "Audio/newCaptainSting");
        // Once the stings are over the theme is back at its own level.
        world.Step(60 * 10);
        Assert.False(Sounds.audioSting!.IsPlaying);
        Assert.Equal(SoundManagerTemplate.MusicVolume, Sounds.audioMusic.Volume);
        Assert.Equal("Audio/shipTheme", Heard);
    }

    [Fact]
    public void Switching_music_off_pauses_both_layers_where_they_are_and_on_resumes_them_in_step()
    {
        Load("Game");
        Settle();
        Sounds.MusicEnabled = false;
        var theme = world.Sound.Played.Last(v => v.Clip.Name == "Audio/shipTheme");
        var tense = world.Sound.Played.Last(v => v.Clip.Name == "Audio/shipTense");
        Assert.True(theme.Paused && tense.Paused);
        var at = Sounds.audioMusic!.Time;
        world.Step(60);
        Assert.Equal(at, Sounds.audioMusic.Time);
        Sounds.MusicEnabled = true;
        Assert.False(theme.Paused || tense.Paused);
        Assert.Equal(Sounds.audioMusic.Time, Sounds.audioMusicTense!.Time);
        // And no sting plays while music is off.
        Sounds.MusicEnabled = false;
        GameController.CaptainNumber++;
        world.Step(10);
        Assert.DoesNotContain(world.Sound.Played, v => v.Clip.Name == "Audio/deathSting");
    }

    [Fact]
    public void A_change_of_place_in_the_game_flies_through_the_journey_theme_and_lands_on_the_new_place()
    {
        Load("Game");
        Settle();
        GameController.Location = Location.Planet1;
        Settle();
        Assert.Equal("Audio/journeyTheme", Heard);
        Assert.Null(Sounds.audioMusicTense!.Clip);
        world.Step((int)(MusicDirector.JourneyHoldSeconds * 60));
        Settle();
        Assert.Equal("Audio/aurenTheme", Heard);

        // Arriving from the menu (its planet buttons fly the mission there) goes straight to the place.
        Load("Menu");
        GameController.Location = Location.Planet2;
        Load("Game");
        Settle();
        Assert.Equal("Audio/miravelTheme", Heard);
    }
}
