/*
 * Checks the game's sound manager, its interface sounds and one-shot animations by running them in
 * a simulated world and reading back which voices that world played. Tests build a manager through
 * Make, call it, advance time with world.Step, where 60 steps are about one second, and then look
 * at world.Sound.Played and at the players' volume, time and clip. The manager starts the theme by
 * itself, so many checks filter that clip out or look for it alone. The stored switches and
 * SoundManager.Instance are static state, so values in Platform.Store have to be written before
 * Make is called.
 */
using Starhelm.Audio;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Tests.Popups;
using Starhelm.Util;

namespace Starhelm.Tests.Audio;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which these need because they
/// change static state such as Platform.Store and SoundManager.Instance.
/// </summary>
[Collection("GlobalState")]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world, and Dispose closes it afterwards.
    /// </summary>
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The last argument is the length in seconds. Twenty seconds keeps the theme from ending
    /// during the shorter tests, and the waiting test counts on that exact length.
    /// </summary>
    private static readonly AudioClip Theme = new("gameMusicTheme", "", 20f);
    private static readonly AudioClip OtherTheme = new("otherTheme", "", 20f);
    private static readonly AudioClip Click = new("guiClick", "", 0.3f);
    private static readonly AudioClip Swish = new("cardLeft", "", 2f);

    /// <summary>A manager with clips made in code, its players named after their fields.</summary>
    private SoundManager Make(Action<SoundManager>? setup = null, string name = "Sounds", bool withAllPlayers = true)
    {
        var holder = new SceneObject(name, world.Engine.ActiveScene);
        // The pans given below are the ones the stereo test expects to hear. Music alone loops and
        // starts at 0.6, the volume that the fade tests expect to come back exactly.
        AudioPlayer Player(string n, float pan) => new SceneObject(n, holder).AddComponent<AudioPlayer>(p =>
        {
            p.PanStereo = pan;
            p.Volume = n == "audioMusic" ? 0.6f : 1f;
            p.Loop = n == "audioMusic";
        });
        var players = new Dictionary<string, AudioPlayer>
        {
            ["audioMusic"] = Player("audioMusic", 0),
            ["audioUI"] = Player("audioUI", 0),
            ["audioFXLeftFar"] = Player("audioFXLeftFar", -0.5f),
            ["audioFXLeft"] = Player("audioFXLeft", -0.25f),
            ["audioFX"] = Player("audioFX", 0),
            ["audioFXRight"] = Player("audioFXRight", 0.25f),
            ["audioFXRightFar"] = Player("audioFXRightFar", 0.5f),
        };
        // The fields are filled inside the AddComponent callback, so that the manager has its
        // players and clips when it starts; a player still missing then is logged and disables it.
        return holder.AddComponent<SoundManager>(m =>
        {
            m.audioMusic = players["audioMusic"];
            m.audioUI = players["audioUI"];
            m.audioFX = players["audioFX"];
            if (withAllPlayers)
            {
                m.audioFXLeftFar = players["audioFXLeftFar"];
                m.audioFXLeft = players["audioFXLeft"];
                m.audioFXRight = players["audioFXRight"];
                m.audioFXRightFar = players["audioFXRightFar"];
            }
            m.gameMusicTheme = Theme;
            m.guiClick = Click;
            m.cardLeft = Swish;
            // Runs last so that a test can override what was just assigned, for instance set a
            // player back to null.
            setup?.Invoke(m);
        });
    }

    /// <summary>
    /// Ordered from left to right, so an index from 0 to 4 here is the expected index in the stereo
    /// test.
    /// </summary>
    private static AudioPlayer?[] FxPlayers(SoundManager m) => [m.audioFXLeftFar, m.audioFXLeft, m.audioFX, m.audioFXRight, m.audioFXRightFar];

    /// <summary>
    /// The bounds lie halfway between neighbouring player pans: (-0.5 + -0.25) / 2 = -0.375, then
    /// -0.125, 0.125 and 0.375. A pan exactly on a bound goes to the player on its left, so 0.125
    /// still plays in the centre (2) and 0.126 moves on to 3.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 0)]
    [InlineData(-0.375f, 0)]
    [InlineData(-0.374f, 1)]
    [InlineData(-0.125f, 1)]
    [InlineData(-0.124f, 2)]
    [InlineData(0f, 2)]
    [InlineData(0.125f, 2)]
    [InlineData(0.126f, 3)]
    [InlineData(0.375f, 3)]
    [InlineData(0.376f, 4)]
    [InlineData(0.9f, 4)]
    public void Each_stereo_position_plays_on_its_effect_player_and_bounds_go_left(float pan, int expected)
    {
        var m = Make();
        m.PlayFx(Swish, 1f, 1f, pan);
        var counts = FxPlayers(m).Select(p => p!.OneShotCount).ToArray();
        // Compares all five counts at once, so a sound that also played on a second player would
        // fail too.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == expected ? 1 : 0), counts);
        // The voice carries the pan of the chosen player, not the one asked for: a request for
        // -0.9 is heard at -0.5.
        Assert.Equal(FxPlayers(m)[expected]!.PanStereo, world.Sound.Played.Last().Pan);
    }

    [Fact]
    public void The_pitch_stays_on_its_player_and_one_shots_overlap()
    {
        var m = Make();
        m.PlayFx(Swish, 0.5f, 0.7f, 0f);
        m.PlayFx(Swish, 1f, 0.7f, 0f);
        Assert.Equal(2, m.audioFX!.OneShotCount);
        Assert.Equal(0.7f, m.audioFX.Pitch, 3);
        Assert.Equal([0.5f, 1f], world.Sound.Played.Where(v => v.Clip == Swish).Select(v => v.Volume));
        // Swish lasts two seconds and no time has passed, so it still sounds and this call must
        // add nothing to the two one-shots.
        m.PlayFxIfNotPlaying(Swish);
        Assert.Equal(2, m.audioFX.OneShotCount);
        m.PlayUiFx(Click);
        // The 0.7 was set on the centre effect player only; the interface player keeps its own
        // pitch.
        Assert.Equal(1f, m.audioUI!.Pitch);
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_turning_them_off_cuts_what_sounds()
    {
        var m = Make();
        m.PlayFx(Swish);
        m.PlayClickSound();
        // ToList takes a snapshot, so the same two voices can be checked for being stopped after
        // the switch. The theme is left out because the manager started it, not this test.
        var sounding = world.Sound.Played.Where(v => v.Clip != Theme).ToList();
        Assert.Equal(2, sounding.Count);
        m.FxEnabled = false;
        Assert.All(sounding, v => Assert.True(v.Stopped));
        m.PlayFx(Swish);
        m.PlayUiFx(Click);
        // The cast picks the overload that takes a clip, since a bare null does not say which one
        // is meant.
        m.PlayFx((AudioClip?)null);
        Assert.Equal(sounding.Count, world.Sound.Played.Count(v => v.Clip != Theme));
        Assert.False(world.Sound.Played.Single(v => v.Clip == Theme).Stopped);
        // The fallback is 1, so reading 0 proves that the switch was really written to the store.
        Assert.Equal(0, Platform.Store.GetInt(SoundManager.SoundFxOnKey, 1));
    }

    [Fact]
    public void Music_switched_off_and_on_goes_on_from_where_it_paused()
    {
        var m = Make();
        // One second of play gives the music a position that is clearly not zero, so a restart
        // from the beginning would show.
        world.Step(60);
        var music = m.audioMusic!;
        Assert.True(music.IsPlaying);
        var at = music.Time;
        Assert.InRange(at, 0.9f, 1.1f);
        m.MusicEnabled = false;
        world.Step(30);
        Assert.Equal(at, music.Time);
        Assert.True(world.Sound.Played.Single(v => v.Clip == Theme).Paused);
        m.MusicEnabled = true;
        // Still a single theme voice: switching on resumes the paused one instead of starting
        // another.
        Assert.Single(world.Sound.Played, v => v.Clip == Theme);
        Assert.False(world.Sound.Played.Single(v => v.Clip == Theme).Paused);
        // No step has run since the switch, so the time must match exactly.
        Assert.Equal(at, music.Time);
        Assert.Equal(1, Platform.Store.GetInt(SoundManager.MusicOnKey));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Stored_switches_read_as_on_only_when_absent_or_one(int? stored, bool on)
    {
        // Null leaves both keys absent, which reads as on. The values are stored before Make so
        // that the new manager starts out with them.
        if (stored is { } v)
        {
            Platform.Store.SetInt(SoundManager.MusicOnKey, v);
            Platform.Store.SetInt(SoundManager.SoundFxOnKey, v);
        }
        var m = Make();
        Assert.Equal(on, m.MusicEnabled);
        Assert.Equal(on, m.FxEnabled);
        Assert.Equal(on, m.audioMusic!.IsPlaying);
    }

    /// <summary>
    /// The name audioFX is a real field of the manager but holds a player, not a clip, so it finds
    /// nothing, just like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("guiClick", "guiClick")]
    [InlineData("GUICLICK", "guiClick")]
    [InlineData("cardleft", "cardLeft")]
    [InlineData("noSuchClip", null)]
    [InlineData("audioFX", null)]
    public void A_clip_id_names_a_clip_field_whatever_its_case(string id, string? clip)
    {
        var m = Make();
        var sound = new SceneObject("Button", world.Engine.ActiveScene).AddComponent<UISound>(s => s.clipId = id);
        sound.PlaySound();
        Assert.Equal(clip, m.GetClip(id)?.Name);
        // SingleOrDefault throws if more than one other voice was played, and gives null when none
        // was, which is what the two rows without a clip expect.
        Assert.Equal(clip, world.Sound.Played.SingleOrDefault(v => v.Clip != Theme)?.Clip.Name);
    }

    [Fact]
    public void A_disabled_interface_sound_plays_nothing()
    {
        Make();
        var sound = new SceneObject("Button", world.Engine.ActiveScene).AddComponent<UISound>();
        sound.Enabled = false;
        // Called directly, so the component itself has to respect being disabled.
        sound.PlaySound();
        Assert.DoesNotContain(world.Sound.Played, v => v.Clip == Click);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        var first = Make(name: "First");
        Assert.Same(first, SoundManager.Instance);
        // The next scene builds a manager of its own, as happens when a scene that contains one is
        // loaded while the first is still alive.
        world.Engine.RegisterScene("next", scene => Make(name: "Second"));
        world.Engine.LoadScene("next");
        world.Step();
        Assert.Same(first, SoundManager.Instance);
        Assert.False(first.IsDestroyed);
        // The whole scene object of the second manager is gone, not just its component.
        Assert.Null(world.Engine.ActiveScene.FindRoot("Second"));
        Assert.Single(world.Engine.KeptScene.FindAll<SoundManager>());
    }

    [Fact]
    public void Without_a_manager_one_is_made_from_the_template_with_every_clip_of_the_assets()
    {
        // No Make here: reading Instance is what creates the manager, and it lands in the kept
        // scene, which outlives scene loads.
        var m = SoundManager.Instance;
        Assert.NotNull(m);
        Assert.Equal(m.SceneObject.Scene, world.Engine.KeptScene);
        // Looks up each known clip id, so an id without a clip in the assets shows up by name in
        // the failure.
        var missing = SoundManager.ClipIds.Where(id => m.GetClip(id) == null).ToList();
        Assert.Empty(missing);
        Assert.True(m.GetClip("gameMusicTheme")!.Length > 10f);
        Assert.True(m.audioMusic!.Loop);
        Assert.Equal([-0.5f, -0.25f, 0f, 0.25f, 0.5f], FxPlayers(m).Select(p => p!.PanStereo));
    }

    [Theory]
    [InlineData("audioFX")]
    [InlineData("audioUI")]
    [InlineData("audioMusic")]
    public void A_missing_player_is_logged_by_name_and_disables_the_manager(string player)
    {
        var m = Make(setup: s =>
        {
            if (player == "audioFX") s.audioFX = null;
            if (player == "audioUI") s.audioUI = null;
            if (player == "audioMusic") s.audioMusic = null;
        });
        // The message starts with the name of the scene object, which is Make's default name,
        // followed by the field name of the missing player.
        Assert.Contains("Sounds - SoundManager component: " + player + " is null", world.LogLines.At(LogLevel.Error));
        Assert.False(m.Enabled);
    }

    /// <summary>
    /// The rows show that being minimized or losing focus is enough by itself, and that an absent
    /// setting counts as on. Only a stored 0 keeps the music playing.
    /// </summary>
    [Theory]
    [InlineData(true, true, null, true)]
    [InlineData(false, false, null, true)]
    [InlineData(false, false, 1, true)]
    [InlineData(false, false, 0, false)]
    [InlineData(false, true, 0, false)]
    public void Music_fades_out_and_pauses_while_the_player_is_away_and_comes_back_where_it_was(bool minimized, bool focused, int? pauseWhenAway, bool fades)
    {
        if (pauseWhenAway is { } stored)
            Platform.Store.SetInt(PlayerSettings.PauseMusicWhenAwayKey, stored);
        var m = Make();
        world.Step(60);
        var music = m.audioMusic!;
        var voice = world.Sound.Played.Single(v => v.Clip == Theme);
        world.Engine.WindowMinimized = minimized;
        world.Engine.WindowFocused = focused;
        // The fade takes about one second, so after 30 steps 0.6 has dropped to about 0.3. The 40
        // steps further down take it past its end, where the voice is paused.
        world.Step(30);
        if (!fades)
        {
            Assert.Equal(0.6f, music.Volume);
            Assert.True(music.IsPlaying);
            return;
        }
        // Half a second in, half the volume; the music is still heard fading.
        Assert.InRange(music.Volume, 0.25f, 0.35f);
        Assert.True(music.IsPlaying);
        world.Step(40);
        Assert.True(voice.Paused);
        var at = music.Time;
        world.Step(120);
        Assert.Equal(at, music.Time);

        world.Engine.WindowMinimized = false;
        world.Engine.WindowFocused = true;
        world.Step();
        Assert.False(voice.Paused);
        // One frame after the return the voice runs again but is still almost silent: the volume
        // climbs back instead of jumping to 0.6.
        Assert.True(music.Volume < 0.1f);
        world.Step(70);
        Assert.Equal(0.6f, music.Volume);
        Assert.Single(world.Sound.Played, v => v.Clip == Theme);
    }

    [Fact]
    public void A_music_change_fades_out_swaps_the_clip_and_fades_back_to_the_start_volume()
    {
        var m = Make();
        world.Step(10);
        var music = m.audioMusic!;
        m.PlayMusicClip(OtherTheme);
        var lowest = music.Volume;
        var frames = 0;
        // The limit of 600 frames turns a change that never ends into a failed check below instead
        // of a hanging test. The counter does not rise on the check that finds the change
        // finished, so it equals the steps taken.
        while (m.IsChangingMusic && frames++ < 600)
        {
            world.Step();
            lowest = Math.Min(lowest, music.Volume);
            // The old theme is never heard at full volume after the change began.
            if (music.Clip == Theme)
                Assert.True(music.Volume < 0.6f);
        }
        Assert.False(m.IsChangingMusic);
        // The volume has to come close to silence, so that the swap of clips is not heard as a
        // cut.
        Assert.True(lowest < 0.05f);
        Assert.Same(OtherTheme, music.Clip);
        Assert.Equal(0.6f, music.Volume);
        Assert.True(music.IsPlaying);
        // About two thirds of a second each way at 60 frames a second.
        Assert.InRange(frames, 40, 120);
    }

    [Fact]
    public void A_change_that_waits_keeps_the_theme_until_its_last_second()
    {
        var m = Make();
        world.Step();
        var music = m.audioMusic!;
        m.PlayMusicClip(OtherTheme, wait: true);
        // About 18 of the theme's 20 seconds have passed, so the change must not have begun yet.
        world.Step(60 * 18);
        Assert.Same(Theme, music.Clip);
        Assert.Equal(0.6f, music.Volume);
        world.Step(60 * 2);
        // By now the theme is at its end. Either state is accepted, as the fade may still be
        // running or the clip may already be swapped.
        Assert.True(music.Volume < 0.6f || music.Clip == OtherTheme);
    }

    [Fact]
    public void A_music_change_while_music_is_off_sets_the_clip_without_playing()
    {
        var m = Make();
        m.MusicEnabled = false;
        m.PlayMusicClip(OtherTheme);
        // No step is needed: with nothing to fade out, the clip is replaced at once.
        Assert.Same(OtherTheme, m.audioMusic!.Clip);
        Assert.False(m.audioMusic.IsPlaying);
    }

    private GenericAnimation MakeAnimation(bool destroy)
    {
        var o = new SceneObject("Anim", world.Engine.ActiveScene);
        // At 60 steps a second the sound event falls near step 12 and the finish near step 30, so
        // the 40 steps used by the tests pass both. The upper-case id also relies on clip names
        // ignoring case.
        var clip = new AnimationClip("Start").Event(0.2f, "PlaySound", "GUICLICK").Event(0.5f, "OnAnimationFinished");
        var animator = o.AddComponent<Animator>(a => a.Controller = new AnimatorController("Anim").State("Start", clip));
        // The animator starts switched off, so nothing runs before PlayAnimation is called.
        animator.Enabled = false;
        return o.AddComponent<GenericAnimation>(g =>
        {
            g.animator = animator;
            g.destroyOnFinished = destroy;
        });
    }

    [Fact]
    public void A_one_shot_animation_plays_its_sounds_calls_back_once_and_goes()
    {
        Make();
        var animation = MakeAnimation(destroy: true);
        var calls = 0;
        animation.PlayAnimation(() => calls++);
        world.Step(40);
        Assert.Equal(1, calls);
        Assert.Contains(world.Sound.Played, v => v.Clip == Click);
        Assert.True(animation.IsDestroyed);
        // Destroying on finish removes the whole scene object, not only the animation component.
        Assert.Null(world.Engine.ActiveScene.FindRoot("Anim"));
    }

    [Fact]
    public void A_kept_animation_played_again_calls_only_the_callbacks_added_since()
    {
        Make();
        var animation = MakeAnimation(destroy: false);
        var first = 0;
        var second = 0;
        animation.PlayAnimation(() => first++);
        world.Step(40);
        animation.PlayAnimation(() => second++);
        world.Step(40);
        // The first callback stays at one although the animation ran twice, so callbacks are
        // dropped once they have been called.
        Assert.Equal((1, 1), (first, second));
        Assert.False(animation.IsDestroyed);
    }

    [Fact]
    public void Pause_holds_every_sounding_player_and_resume_brings_back_only_what_is_switched_on()
    {
        var m = Make();
        world.Step();
        m.PlayFx(Swish);
        m.PlayClickSound();
        m.Pause();
        Assert.All(world.Sound.Played, v => Assert.True(v.Paused));
        // Switched off while paused, so Resume has to leave the effects silent and bring back only
        // the music.
        m.FxEnabled = false;
        m.Resume();
        Assert.False(world.Sound.Played.Single(v => v.Clip == Theme).Paused);
        m.Stop();
        Assert.False(m.audioMusic!.IsPlaying);
        // Stop ends the voices for good, unlike Pause, which leaves them ready to resume.
        Assert.All(world.Sound.Played, v => Assert.True(v.Stopped));
    }
}
