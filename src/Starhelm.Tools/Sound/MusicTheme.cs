using static Starhelm.Tools.Sound.Pitch;

namespace Starhelm.Tools.Sound;

/// <summary>
/// The game's theme: sixteen slow bars in B minor (a ship drifting between stars). Pads carry the chords,
/// a soft pluck arpeggio breathes under a sparse bell melody, and stray high bells glint like far stars.
/// It is rendered past its end and folded back, so tails ring over the loop point exactly as on repeat.
/// </summary>
public static class MusicTheme
{
    public const double Tempo = 60;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;

    private const double Tail = 16;

    private sealed record Chord(int Bass, int[] Pad, int[] Arp);

    // Two bars each: Bm7, Gmaj7, D/F#, Asus2 | Bm7, G6, Em9, Asus4 (which leans back into Bm at the loop).
    private static readonly Chord[] Progression =
    [
        new(B3 - 24, [B3, D4, Fs4, A4], [B4, D5, Fs5, A5]),
        new(G3 - 24, [G3, B3, D4, Fs4], [G4, B4, D5, Fs5]),
        new(Fs3 - 24, [D4, Fs4, A4, E5], [D5, Fs5, A5, E5]),
        new(A3 - 24, [A3, B3, E4, A4], [A4, B4, E5, A5]),
        new(B3 - 24, [B3, D4, Fs4, A4], [B4, D5, Fs5, B5]),
        new(G3 - 24, [G3, B3, D4, E4], [G4, D5, E5, B5]),
        new(E3 - 12, [E3, G3, B3, D4, Fs4], [E5, G5, B5, Fs5]),
        new(A3 - 24, [A3, D4, E4, A4], [A4, D5, E5, A5]),
    ];

    // The melody: (beat, length in beats, note). Two phrases, a question over bars 3–8, its answer over 11–16.
    private static readonly (double Beat, double Beats, int Note)[] Melody =
    [
        (8, 2, Fs5), (10, 1, E5), (11, 1, D5), (12, 3, B4),
        (16, 2, A5), (18, 1, Fs5), (19, 1, E5), (20, 3, Fs5),
        (24, 1.5, E5), (25.5, 0.5, D5), (26, 4, E5),
        (40, 2, D6), (42, 1, B5), (43, 1, A5), (44, 3, Fs5),
        (48, 1, E5), (49, 1, Fs5), (50, 2, B5), (52, 1, A5), (53, 1, Fs5), (54, 2, E5),
        (56, 1.5, A5), (57.5, 0.5, Fs5), (58, 2, E5), (60, 1, D5), (61, 3, E5),
    ];

    // Eighth-note slots of the two-bar arpeggio and which chord tone each plays; the second half of the
    // loop answers with a different figure so the repeat does not feel mechanical.
    private static readonly (int Slot, int Tone)[] ArpPattern =
    [
        (0, 0), (3, 2), (4, 1), (6, 3), (8, 0), (11, 2), (12, 3), (14, 1),
    ];

    private static readonly (int Slot, int Tone)[] ArpAnswer =
    [
        (0, 0), (2, 1), (5, 2), (6, 3), (8, 1), (10, 2), (13, 3), (15, 2),
    ];

    public static double Beat => 60.0 / Tempo;

    public static int LoopFrames => AudioBuffer.Frames(Bars * BeatsPerBar * Beat);

    public static AudioBuffer Render()
    {
        var loopSeconds = Bars * BeatsPerBar * Beat;
        var m = new Mixer(loopSeconds + Tail);
        var score = new Sequencer(m, Tempo);
        var random = new SeededNoise(2026);
        const int chordBeats = 2 * BeatsPerBar;

        var pads = new List<NoteEvent>();
        var bass = new List<NoteEvent>();
        var arpeggio = new List<NoteEvent>();
        for (var c = 0; c < Progression.Length; c++)
        {
            var chord = Progression[c];
            var beat = c * chordBeats;
            pads.AddRange(chord.Pad.Select(note => new NoteEvent(beat, chordBeats, note)));
            bass.Add(new NoteEvent(beat, chordBeats, chord.Bass));

            // The first chord of each half breathes: only the opening notes of the arpeggio sound there.
            var sparse = c % 4 == 0;
            var pattern = c < Progression.Length / 2 ? ArpPattern : ArpAnswer;
            for (var i = 0; i < pattern.Length && !(sparse && i > 1); i++)
            {
                var (slot, tone) = pattern[i];
                var velocity = 0.6 + 0.4 * random.NextUnit();
                var pan = (i % 2 == 0 ? -0.35 : 0.35) * random.Range(0.6, 1.0);
                arpeggio.Add(new NoteEvent(beat + slot / 2.0, 0.5, chord.Arp[tone], velocity, pan));
            }
        }

        var melody = Melody.Select(n => new NoteEvent(n.Beat, n.Beats, n.Note, 1, random.Range(-0.15, 0.15))).ToList();

        // Far stars: faint high glints at unpredictable but fixed moments.
        int[] starNotes = [Fs6, A6, B6, D7, E6];
        var stars = new List<NoteEvent>();
        for (var t = random.Range(1, 3); t < loopSeconds; t += random.Range(2.5, 5.5))
        {
            var note = starNotes[(int)(random.NextUnit() * starNotes.Length)];
            stars.Add(new NoteEvent(t / Beat, 2, note, random.Range(0.5, 1.0), random.Range(-0.8, 0.8)));
        }

        // Pads and bass hold their chord and release into the next one (over the loop point, for the last).
        score.PlayWide(pads, (n, s) => Voices.Pad(Hz(n.Note), s + 3.0, 2.2, 3.4, 1700, seed: (ulong)(n.Beat * 100 + n.Note)), 0.085, reverb: 0.45);
        // In the second half a thin, high layer of the same chords lifts the mood before the loop settles back.
        score.PlayWide(pads.Where(n => n.Beat >= Bars * BeatsPerBar / 2).Select(n => n with { Note = n.Note + 12 }),
            (n, s) => Voices.Pad(Hz(n.Note), s + 3.0, 3.5, 3.4, 2600, seed: (ulong)(n.Beat * 100 + n.Note)), 0.03, reverb: 0.6);
        score.PlayWide(bass, (n, s) => Voices.Pad(Hz(n.Note), s + 3.0, 1.5, 3.0, 260, seed: (ulong)(n.Beat * 100 + 7)), 0.32, reverb: 0.15);
        score.Play(arpeggio, (n, _) => Voices.Pluck(Hz(n.Note), 1.2, 0.32, 2.5, seed: (ulong)(n.Beat * 16 + 3000)), 0.16, reverb: 0.4, echo: 0.35);
        score.Play(melody, (n, s) => Voices.Bell(Hz(n.Note), s + 2.5, 0.5 + 0.35 * s, 0.6, 3), 0.26, reverb: 0.5, echo: 0.3);
        // A breath of pad an octave under the bells gives the melody a sustained line.
        score.PlayWide(melody.Select(n => n with { Note = n.Note - 12 }),
            (n, s) => Voices.Pad(Hz(n.Note), s + 1.2, 0.35, 1.1, 1400, seed: (ulong)(n.Beat * 10)), 0.05, reverb: 0.5);
        score.Play(stars, (n, _) => Voices.Bell(Hz(n.Note), 2.0, 0.5, 0.3, 6), 0.15, reverb: 0.8, echo: 0.4);

        var wind = Wind(loopSeconds);
        m.Add((wind.Left, wind.Right), 0, 0.035, reverb: 0.3);

        var render = m.Render(new Reverb(5.0, 1.5, 3800, 0.04), 0.5, new PingPongDelay(0.75 * Beat, 0.4, 2800), 0.45);
        return Master.Loop(render, LoopFrames, -4);
    }

    /// <summary>
    /// Soft interstellar air: noise through band-passes that drift with the loop (two sweeps per loop), with its
    /// last seconds crossfaded into its first so the noise bed itself has no seam.
    /// </summary>
    private static (double[] Left, double[] Right) Wind(double loopSeconds)
    {
        var loop = AudioBuffer.Frames(loopSeconds);
        var overlap = AudioBuffer.Frames(3);
        var result = (Left: new double[loop], Right: new double[loop]);
        for (var side = 0; side < 2; side++)
        {
            var noise = new SeededNoise(5000 + (ulong)side);
            var filter = new StateVariableFilter(600, 1.5);
            var second = new StateVariableFilter(600, 1.5);
            var raw = new double[loop + overlap];
            for (var n = 0; n < raw.Length; n++)
            {
                var p = (double)n / loop;
                var sweep = 0.5 - 0.5 * Math.Cos(2 * Math.PI * 2 * p + side * 1.3);
                if ((n & 31) == 0)
                {
                    filter.Set(500 + 2000 * sweep, 1.5);
                    second.Set(500 + 2000 * sweep, 1.5);
                }
                filter.Process(noise.Next());
                second.Process(filter.Band);
                raw[n] = second.Band * 1.5 * (0.6 + 0.4 * sweep);
            }
            var target = side == 0 ? result.Left : result.Right;
            for (var n = 0; n < loop; n++)
            {
                if (n < overlap)
                {
                    var fade = 0.5 * Math.PI * n / overlap;
                    target[n] = raw[n] * Math.Sin(fade) + raw[loop + n] * Math.Cos(fade);
                }
                else
                {
                    target[n] = raw[n];
                }
            }
        }
        return result;
    }
}
