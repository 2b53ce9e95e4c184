using static Starhelm.Tools.Sound.Motif.Phrase;
using static Starhelm.Tools.Sound.ThemeChord;

namespace Starhelm.Tools.Sound;

/// <summary>
/// Every piece of music of the game: a theme per place (each over two and a half minutes, with a tense layer),
/// the title, the journey, the menu and the timeline, and the two stings. All are in B minor on the one motif.
/// </summary>
public static class Soundtrack
{
    private const int Tonic = Pitch.B4;

    // Chord roots above the tonic B: i = B, III = D, iv/IV = E, VI = G, VII = A.
    private const int I = 0, III = 3, IV = 5, VI = 8, VII = 10;

    public static ThemeScore Ship { get; } = new("shipTheme", ThemeStyle.Ship, 60, Tonic,
    [
        Minor(I), Major(VI), Major(III), Sus2(VII),
        Minor(I), Major(VI), Major(III), Major(VII),
        Minor(IV), Major(VI), Minor(I), Major(VII),
        Minor(I), Major(VI), Major(III), Minor(IV),
        Major(VI), Major(VII), Sus2(I), Sus4(VII),
    ],
    [(8, Call, 0), (12, Answer, 0), (16, Rise, 0), (20, Fragment, -1), (24, Call, 0), (28, Answer, 0), (32, Fragment, 0)],
    TenseBars: 8, Seed: 11);

    public static ThemeScore Auren { get; } = new("aurenTheme", ThemeStyle.Auren, 72, Tonic,
    [
        Minor(I), Major(IV), Minor(I), Major(VII),
        Minor(I), Major(IV), Major(VI), Major(VII),
        Minor(I), Major(IV), Major(III), Major(VII),
        Minor(IV), Minor(I), Major(VI), Major(VII),
        Minor(I), Major(IV), Major(VI), Major(VII),
        Major(VI), Major(VII), Minor(I), Sus4(VII),
    ],
    [(8, Call, 0), (12, Answer, 0), (16, Call, 0), (20, Answer, 0), (24, Rise, 0), (28, Fragment, 0), (32, Call, 0), (36, Answer, 0), (40, Fragment, -1)],
    TenseBars: 8, Seed: 23);

    public static ThemeScore Miravel { get; } = new("miravelTheme", ThemeStyle.Miravel, 63, Tonic,
    [
        Add9(III), Major(IV), Add9(III), Major(IV),
        Sus2(I), Major(IV), Add9(III), Add9(VII),
        Major(VI), Major(IV), Sus2(I), Major(VII),
        Sus2(I), Major(IV), Add9(III), Add9(VII),
        Add9(III), Major(IV), Major(VI), Sus4(VII),
    ],
    [(8, Call, 0), (12, Answer, 0), (16, Rise, 0), (20, Fragment, 1), (24, Call, 0), (28, Answer, 0), (32, Fragment, 0)],
    TenseBars: 8, Seed: 37);

    public static ThemeScore Start { get; } = new("gameMusicTheme", ThemeStyle.Start, 60, Tonic,
        [Add9(III), Add9(VII), Sus2(I), Major(VI), Major(III), Sus4(VII)],
        [(2, Call, 0), (6, Answer, 0)], Seed: 41);

    public static ThemeScore Journey { get; } = new("journeyTheme", ThemeStyle.Journey, 105, Tonic,
        [Minor(I), Major(VI), Major(III), Major(VII), Minor(I), Major(VI), Minor(IV), Major(VII)],
        [(4, Call, 0), (8, Rise, 0), (12, Answer, 0)], Seed: 53);

    public static ThemeScore Menu { get; } = new("menuTheme", ThemeStyle.Menu, 70, Tonic,
        [Major(VI), Major(III), Major(VII), Minor(I), Major(VI), Major(III), Minor(IV), Sus4(VII)],
        [(4, Call, 0), (8, Fragment, 1), (12, Answer, 0)], Seed: 67);

    public static ThemeScore Timeline { get; } = new("timelineTheme", ThemeStyle.Timeline, 63, Tonic,
        [Minor(I), Minor(IV), Major(VI), Major(III), Minor(IV), Sus4(VII)],
        [(2, Call, 0), (8, Fragment, -1)], Seed: 79);

    public static IReadOnlyList<ThemeScore> Themes { get; } = [Start, Ship, Auren, Miravel, Journey, Menu, Timeline];

    /// <summary>Music clip id → renderer: each theme, the tense layers of the place themes ("…Tense"), and the stings.</summary>
    public static IReadOnlyList<(string Id, Func<AudioBuffer> Render)> Clips { get; } =
    [
        .. Themes.Select(t => (t.Id, (Func<AudioBuffer>)(() => ThemeRenderer.Render(t)))),
        .. Themes.Where(t => t.TenseBars > 0).Select(t => (TenseId(t), (Func<AudioBuffer>)(() => ThemeRenderer.RenderTense(t)))),
        ("deathSting", DeathSting),
        ("newCaptainSting", NewCaptainSting),
    ];

    public static string TenseId(ThemeScore theme) => theme.Id.Replace("Theme", "Tense", StringComparison.Ordinal);

    /// <summary>The motif's first notes slowed to a toll, low, over a darkening B minor: a captain is lost.</summary>
    public static AudioBuffer DeathSting()
    {
        var m = new Mixer(9);
        var seq = new Sequencer(m, 60);
        m.Add(Voices.HandDrum(Pitch.Hz(Tonic - 36), 3, 0.9, 0.3, 901), 0, 0.7, reverb: 0.4);
        m.Add(Voices.Bell(Pitch.Hz(Tonic - 24), 4.5, 1.6, 0.6, 2), 0, 0.35, reverb: 0.5);
        seq.PlayWide([new NoteEvent(0, 4, Tonic - 24), new NoteEvent(0, 4, Tonic - 21), new NoteEvent(0, 4, Tonic - 17)],
            (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 1.5, 0.6, 2.5, 1400, (ulong)n.Note + 910, cutoffEnd: 500), 0.12, reverb: 0.5);
        seq.Play(Motif.At(Fragment, 0, Tonic - 12, stretch: 0.55).Select(n => n with { Beat = n.Beat + 0.4 }),
            (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 2.5, 0.6 + 0.5 * s, 0.55, 3), 0.3, reverb: 0.55, echo: 0.3);
        return Master.Sting(m.Render(new Reverb(4, 1.4, 4000, 0.03), 0.5, new PingPongDelay(0.5, 0.3, 2500), 0.4));
    }

    /// <summary>The motif turned upwards and quickened, landing on a bright D chord: the next captain takes the helm.</summary>
    public static AudioBuffer NewCaptainSting()
    {
        var m = new Mixer(8);
        var seq = new Sequencer(m, 100);
        var rise = Motif.At(Rise, 0, Tonic, stretch: 0.5).Take(5).ToList();
        seq.Play(rise, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 2, 0.5 + 0.4 * s, 0.7, 4), 0.3, reverb: 0.5, echo: 0.35);
        seq.Play(rise.Select(n => n with { Note = n.Note - 12 }), (n, s) => Voices.Pluck(Pitch.Hz(n.Note), s + 0.6, 0.25, 3, (ulong)n.Note + 920), 0.14, reverb: 0.4);
        var landing = rise[^1].Beat + 0.5;
        seq.PlayWide(new[] { Tonic - 9, Tonic - 5, Tonic - 2, Tonic + 2 }.Select(note => new NoteEvent(landing, 4, note)),
            (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 2, 0.3, 2.2, 1800, (ulong)n.Note + 930, cutoffEnd: 3200), 0.1, reverb: 0.5);
        // A breath of bright air as the chord lands, long enough to die away by itself.
        m.Add(Voices.Shaker(3, 0.3, 0.45, 6000, 940), landing * 0.6 - 0.3, 0.03, reverb: 0.5);
        return Master.Sting(m.Render(new Reverb(3.5, 1.3, 5000, 0.03), 0.5, new PingPongDelay(0.3, 0.3, 3500), 0.4));
    }
}
