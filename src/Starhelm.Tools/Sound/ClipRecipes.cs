using static Starhelm.Tools.Sound.Pitch;

namespace Starhelm.Tools.Sound;

/// <summary>
/// How every sound of the game is made. All share one palette (glassy bells, soft plucks, airy pads and
/// breathy whooshes) and one key (D major / B minor pentatonic), so any two can sound together.
/// </summary>
public static class ClipRecipes
{
    /// <summary>Clip id (the name the sound manager knows it by) → its renderer: the music first, then the effects.</summary>
    public static IReadOnlyList<(string Id, Func<AudioBuffer> Render)> All { get; } =
    [
        .. Soundtrack.Clips,
        ("guiClick", GuiClick),
        ("guiCancel", GuiCancel),
        ("cardLeft", CardLeft),
        ("cardRight", CardRight),
        ("cardTurn", CardTurn),
        ("shipIntro", ShipIntro),
        ("steamDoor", SteamDoor),
        ("splashAnimation", SplashAnimation),
        ("deathPopup", DeathPopup),
        ("achievementUnlockedPopup", AchievementUnlockedPopup),
        ("modificatorUnlockedPopup", ModificatorUnlockedPopup),
        ("extraInfoPopup", ExtraInfoPopup),
        ("newCardsPopup", NewCardsPopup),
        ("timelineNormal", TimelineNormal),
        ("timelineSpecial", TimelineSpecial),
        ("newCard", NewCard),
    ];

    private static Reverb Room() => new(0.5, 0.45, 5000, 0.004);
    private static Reverb Chamber() => new(1.4, 0.8, 5000, 0.012);
    private static Reverb Hall() => new(3.2, 1.25, 4200, 0.025);

    /// <summary>A bright, tiny glass tap; also played low and soft when an answer lands.</summary>
    public static AudioBuffer GuiClick()
    {
        var m = new Mixer(0.075);
        m.Add(Voices.Tick(Hz(A5), 0.07, 0.012, 0.1), 0, 1, reverb: 0.2);
        m.Add(Voices.Whoosh(0.008, 4200, 3000, 0.25, 2, seed: 101), 0, 0.35);
        m.Add(Voices.Shaker(0.02, 0.0005, 0.004, 7000, 102), 0, 0.25);
        return Master.Effect(m.Render(Room(), 0.5));
    }

    /// <summary>Two taps falling a fourth: the click's answer, rounder and lower.</summary>
    public static AudioBuffer GuiCancel()
    {
        var m = new Mixer(0.115);
        m.Add(Voices.Tick(Hz(E5), 0.05, 0.011, 0.05), 0, 0.8, reverb: 0.2);
        m.Add(Voices.Tick(Hz(B4), 0.075, 0.018, 0.05), 0.034, 1, reverb: 0.2);
        return Master.Effect(m.Render(Room(), 0.5));
    }

    public static AudioBuffer CardLeft() => CardSwish(2600, 650, Hz(Fs5), Hz(D5));

    /// <summary>The rising twin of <see cref="CardLeft"/>; both peak alike, so neither side feels heavier.</summary>
    public static AudioBuffer CardRight() => CardSwish(650, 2600, Hz(D5), Hz(Fs5));

    /// <summary>A card swished through the air: a breath, paper grain and a faint tone; left falls, right rises, otherwise alike.</summary>
    private static AudioBuffer CardSwish(double fromHz, double toHz, double fromTone, double toTone)
    {
        var m = new Mixer(0.28);
        m.Add(Voices.Whoosh(0.26, fromHz, toHz, 0.35, 1.0, seed: 201), 0, 0.8, reverb: 0.25);
        // The card's edge through the air and its face rubbing: paper grain riding the swish, brightest mid-way.
        m.Add(Voices.Paper(0.24, 3500, 900, 0.4, seed: 202), 0.01, 0.55, reverb: 0.15);
        m.Add(Voices.Shaker(0.03, 0.0008, 0.006, 5000, 203), 0, 0.3);
        m.Add(Voices.Glide(fromTone, toTone, 0.26, 0.35), 0, 0.15, reverb: 0.25);
        return Master.Effect(m.Render(Room(), 0.6));
    }

    /// <summary>A papery flick and a warm pluck as the new card lands face up.</summary>
    public static AudioBuffer CardTurn()
    {
        var m = new Mixer(0.32);
        m.Add(Voices.Whoosh(0.03, 3500, 2400, 0.3, 1.5, seed: 301), 0, 0.8, reverb: 0.2);
        m.Add(Voices.Whoosh(0.035, 3000, 1800, 0.3, 1.5, seed: 302), 0.035, 0.6, reverb: 0.2);
        m.Add(Voices.Paper(0.07, 4500, 1400, 0.3, seed: 305), 0, 0.5, reverb: 0.1);
        m.Add(Voices.Shaker(0.025, 0.0005, 0.005, 6000, 306), 0.034, 0.35);
        m.Add(Voices.Pluck(Hz(A4), 0.26, 0.07, 4, seed: 303), 0.05, 0.5, reverb: 0.3);
        m.Add(Voices.Pluck(Hz(D5), 0.24, 0.06, 4, seed: 304), 0.066, 0.35, reverb: 0.3);
        return Master.Effect(m.Render(Chamber(), 0.35));
    }

    /// <summary>A rising breath that lands on a small bell: something new arrives.</summary>
    public static AudioBuffer NewCard()
    {
        var m = new Mixer(0.4);
        m.Add(Voices.Whoosh(0.16, 800, 4200, 0.8, 1.2, seed: 401), 0, 0.6, reverb: 0.3);
        m.Add(Voices.Bell(Hz(D6), 0.25, 0.09, 0.6), 0.14, 0.45, reverb: 0.35);
        m.Add(Voices.Pluck(Hz(A5), 0.24, 0.06, 3, seed: 402), 0.14, 0.3, reverb: 0.35);
        m.Add(Voices.Paper(0.15, 5000, 1200, 0.7, seed: 403), 0, 0.3, reverb: 0.2);
        return Master.Effect(m.Render(Chamber(), 0.4));
    }

    /// <summary>A tiny soft tick; quiet and short because the timeline plays it many times a second.</summary>
    public static AudioBuffer TimelineNormal()
    {
        var m = new Mixer(0.07);
        m.Add(Voices.Tick(Hz(B5), 0.06, 0.007, 0.04), 0, 1, reverb: 0.15);
        m.Add(Voices.Shaker(0.015, 0.0004, 0.003, 8000, 1301), 0, 0.2);
        return Master.Effect(m.Render(Room(), 0.4));
    }

    /// <summary>A clear glass ping for a year in which something happened.</summary>
    public static AudioBuffer TimelineSpecial()
    {
        var m = new Mixer(0.4);
        m.Add(Voices.Bell(Hz(Fs6), 0.38, 0.11, 0.5), 0, 0.55, reverb: 0.3);
        m.Add(Voices.Bell(Hz(B5), 0.38, 0.14, 0.5), 0, 0.5, reverb: 0.3);
        return Master.Effect(m.Render(Chamber(), 0.35));
    }

    /// <summary>A gentle two-note chime: "here is something to read".</summary>
    public static AudioBuffer ExtraInfoPopup()
    {
        var m = new Mixer(0.8);
        m.Add(Voices.Bell(Hz(A5), 0.7, 0.2, 0.5), 0, 0.7, reverb: 0.35);
        m.Add(Voices.Bell(Hz(D6), 0.65, 0.24, 0.5), 0.075, 0.6, reverb: 0.35);
        m.Add(Voices.Pluck(Hz(D5), 0.4, 0.1, 3, seed: 501), 0, 0.25, reverb: 0.35);
        return Master.Effect(m.Render(Chamber(), 0.45));
    }

    /// <summary>Cards fanned out, then a rising pluck arpeggio with a light echo.</summary>
    public static AudioBuffer NewCardsPopup()
    {
        var m = new Mixer(1.1);
        for (var i = 0; i < 3; i++)
            m.Add(Voices.Whoosh(0.03, 3600 - 400 * i, 2400 - 300 * i, 0.3, 1.5, seed: 601 + (ulong)i), 0.05 * i, 0.55, reverb: 0.2);
        int[] notes = [D5, Fs5, A5, D6];
        for (var i = 0; i < notes.Length; i++)
            m.Add(Voices.Pluck(Hz(notes[i]), 0.5, 0.12, 4, seed: 611 + (ulong)i), 0.13 + 0.08 * i, 0.45, reverb: 0.35, echo: 0.35);
        m.Add(Voices.Bell(Hz(D6), 0.6, 0.2, 0.4), 0.37, 0.2, reverb: 0.4);
        return Master.Effect(m.Render(Chamber(), 0.45, new PingPongDelay(0.18, 0.3), 0.5));
    }

    /// <summary>A bright bell arpeggio over a swelling major pad, with a little stardust.</summary>
    public static AudioBuffer AchievementUnlockedPopup()
    {
        var m = new Mixer(1.7);
        int[] notes = [D5, A5, D6, Fs6];
        for (var i = 0; i < notes.Length; i++)
            m.Add(Voices.Bell(Hz(notes[i]), 1.3, 0.45, 0.55), 0.09 * i, 0.4, reverb: 0.4);
        foreach (var note in new[] { D4, A4, Fs5 })
            m.Add(Voices.Pad(Hz(note), 1.55, 0.25, 1.0, 2000, seed: 700 + (ulong)note), 0.05, 0.14, reverb: 0.4);
        var dust = new SeededNoise(711);
        int[] sparkle = [A6, B6, D7];
        for (var i = 0; i < 6; i++)
            m.Add(Voices.Bell(Hz(sparkle[i % 3]), 0.5, 0.12, 0.3), 0.35 + 0.09 * i + dust.Range(0, 0.04), 0.07, reverb: 0.6);
        return Master.Effect(m.Render(Hall(), 0.4));
    }

    /// <summary>A resonant sweep on an open fifth, then a glassy glint: a new system comes online.</summary>
    public static AudioBuffer ModificatorUnlockedPopup()
    {
        var m = new Mixer(1.4);
        m.Add(Voices.Sweep([Hz(A3), Hz(E4), Hz(A4) * Cents(5)], 0.9, 250, 3200, 0.45, 3), 0, 0.5, reverb: 0.35);
        m.Add(Voices.Bell(Hz(E6), 0.95, 0.32, 0.55), 0.3, 0.4, reverb: 0.45);
        m.Add(Voices.Bell(Hz(A5), 1.0, 0.4, 0.5), 0.3, 0.4, reverb: 0.45);
        m.Add(Voices.Bell(Hz(B6), 0.6, 0.15, 0.3), 0.42, 0.12, reverb: 0.6);
        return Master.Effect(m.Render(Hall(), 0.4, new PingPongDelay(0.15, 0.25), 0.4));
    }

    /// <summary>A low toll in B minor with a dark pad and a falling sigh: grave, not harsh.</summary>
    public static AudioBuffer DeathPopup()
    {
        var m = new Mixer(2.0);
        m.Add(Voices.Bell(Hz(B3), 1.95, 0.7, 0.6, 2), 0, 0.7, reverb: 0.45);
        m.Add(Voices.Tick(Hz(B3 - 12), 1.95, 0.6, 0), 0, 0.45, reverb: 0.2);
        foreach (var note in new[] { B3, D4, Fs4 })
            m.Add(Voices.Pad(Hz(note), 1.9, 0.4, 1.2, 900, seed: 800 + (ulong)note), 0.02, 0.12, reverb: 0.4);
        m.Add(Voices.Bell(Hz(Fs5), 1.2, 0.45, 0.45), 0.45, 0.18, reverb: 0.55);
        m.Add(Voices.Bell(Hz(D5), 1.1, 0.45, 0.45), 0.8, 0.17, reverb: 0.55);
        return Master.Effect(m.Render(Hall(), 0.45));
    }

    /// <summary>The ship wakes: a low drone opens up under rising air, then a hopeful bell arpeggio.</summary>
    public static AudioBuffer ShipIntro()
    {
        var m = new Mixer(4.6);
        foreach (var note in new[] { D3 - 12, A3 - 12, D3 })
            m.Add(Voices.Pad(Hz(note), 4.3, 2.0, 1.6, 160, seed: 900 + (ulong)note, cutoffEnd: 1800), 0, 0.3, reverb: 0.35);
        m.Add(Voices.Whoosh(3.8, 300, 2400, 0.6, 0.8, seed: 911), 0, 0.3, reverb: 0.4);
        int[] notes = [D5, Fs5, A5, E6];
        for (var i = 0; i < notes.Length; i++)
            m.Add(Voices.Bell(Hz(notes[i]), 1.9, 0.7, 0.5), 2.0 + 0.25 * i, 0.3, reverb: 0.45, echo: 0.3);
        return Master.Effect(m.Render(Hall(), 0.45, new PingPongDelay(0.375, 0.35), 0.5));
    }

    /// <summary>
    /// A pressure door: the locking bolts clank free, the seal breaks with a sharp hiss of escaping air that falls as
    /// the pressure equalises, the heavy door slides on its rails, and it lands against its stop with a thud and a clank.
    /// </summary>
    public static AudioBuffer SteamDoor()
    {
        var m = new Mixer(2.2);
        m.Add(Voices.Clank(Hz(A5), 0.3, 0.09), 0, 0.35, reverb: 0.3);
        m.Add(Voices.Clank(Hz(E6) * Cents(30), 0.25, 0.07), 0.06, 0.25, reverb: 0.3);
        m.Add(Voices.Thump(Hz(D3 - 12), 0.3, 0.07), 0, 0.6, reverb: 0.2);
        m.Add(Voices.Hiss(1.0, 0.005, 0.12, 0.85, 3000, 14000, seed: 1001), 0.1, 0.7, reverb: 0.25);
        m.Add(Voices.Whoosh(0.9, 6000, 1500, 0.08, 0.8, seed: 1002), 0.1, 0.45, reverb: 0.25);
        m.Add(Voices.Whoosh(0.8, 520, 200, 0.4, 2, seed: 1003), 0.45, 0.45, reverb: 0.25);
        m.Add(Voices.Paper(0.7, 1800, 300, 0.5, seed: 1004), 0.45, 0.2, reverb: 0.2);
        m.Add(Voices.Thump(Hz(A3 - 24), 0.5, 0.13), 1.2, 0.75, reverb: 0.3);
        m.Add(Voices.Clank(Hz(D5), 0.45, 0.14), 1.2, 0.3, reverb: 0.35);
        return Master.Effect(m.Render(Chamber(), 0.3));
    }

    /// <summary>A breath rising into a wide, airy D chord and glass bells: the title appears.</summary>
    public static AudioBuffer SplashAnimation()
    {
        var m = new Mixer(3.6);
        m.Add(Voices.Whoosh(0.5, 500, 6000, 0.92, 0.9, seed: 1101), 0, 0.25, reverb: 0.3);
        foreach (var note in new[] { D4, A4, E5, Fs5 })
            m.Add(Voices.Pad(Hz(note), 3.2, 0.5, 2.4, 1400, seed: 1100 + (ulong)note, cutoffEnd: 2600), 0.3, 0.12, reverb: 0.45);
        m.Add(Voices.Bell(Hz(D5), 2.5, 1.3, 0.5), 0.42, 0.3, reverb: 0.5, echo: 0.2);
        m.Add(Voices.Bell(Hz(A5), 2.3, 1.1, 0.5), 0.45, 0.25, reverb: 0.5, echo: 0.2);
        m.Add(Voices.Bell(Hz(D6), 2.0, 0.9, 0.45), 0.48, 0.2, reverb: 0.5, echo: 0.2);
        return Master.Effect(m.Render(Hall(), 0.45, new PingPongDelay(0.5, 0.3), 0.4));
    }
}
