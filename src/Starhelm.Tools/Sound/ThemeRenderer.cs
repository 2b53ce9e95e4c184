/*
 * Turns a ThemeScore into finished loop audio: notes are laid out in beats, then played through a
 * Sequencer and a Mixer on synthesized voices. Render and RenderTense both go through
 * RenderLayers, whose cache lets one RenderBoth serve the two clips. RenderBoth folds the calm mix
 * to the loop, rotates it to the start that Master.QuietestStart picks and sets its loudness, then
 * gives the tense layer the matching start. Calm chooses instruments by style and passes one
 * random sequence to the helpers that need it, so the order of the calls decides which values each
 * gets.
 */
namespace Starhelm.Tools.Sound;

/// <summary>
/// Plays a <see cref="ThemeScore"/> on its style's instruments into a seamless loop, and makes its tense layer:
/// a short loop that repeats a whole number of times per theme, built on the tonic alone so it fits every chord
/// it is heard over (it adds a pulse, a ticking hat and a low drone; the harmony stays the theme's).
/// </summary>
public static class ThemeRenderer
{
    /// <summary>The music's one integrated loudness.</summary>
    public const double MusicLufs = -18;

    /// <summary>The tense layers sit this far under the theme they are added to.</summary>
    public const double TenseBelowTheme = 3;

    /// <summary>
    /// Seconds rendered past the loop's end, room for notes, echoes and reverb that still ring
    /// there when the mix goes to Master.Fold.
    /// </summary>
    private const double Tail = 10;

    // Eighth-note slots of a two-bar figure and the chord tone each plays.
    private static readonly (int Slot, int Tone)[] Figure = [(0, 0), (3, 2), (4, 1), (6, 3), (8, 0), (11, 2), (12, 3), (14, 1)];
    /// <summary>
    /// Takes turns with Figure from one eight-bar section to the next. Slots run from 0 to 15, so
    /// slot 13 sounds 6.5 beats into the chord.
    /// </summary>
    private static readonly (int Slot, int Tone)[] Reply = [(0, 0), (2, 1), (5, 2), (6, 3), (8, 1), (10, 2), (13, 3), (15, 2)];

    // A theme and its tense layer come from one render (they share the loop's starting point): the second clip
    // asked for waits for the first instead of rendering again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ThemeScore, Lazy<(AudioBuffer, AudioBuffer?)>> Rendered =
        new(ReferenceEqualityComparer.Instance);

    public static AudioBuffer Render(ThemeScore score) => RenderLayers(score).Theme;

    /// <summary>
    /// Call this only for a score with TenseBars above 0, as Soundtrack.Clips does; for others the
    /// tense layer is null and the operator merely quiets the compiler.
    /// </summary>
    public static AudioBuffer RenderTense(ThemeScore score) => RenderLayers(score).Tense!;

    /// <summary>The theme and, when the score has one, its tense layer, both rotated alike so they stay in step.</summary>
    public static (AudioBuffer Theme, AudioBuffer? Tense) RenderLayers(ThemeScore score) =>
        Rendered.GetOrAdd(score, s => new Lazy<(AudioBuffer, AudioBuffer?)>(() => RenderBoth(s))).Value;

    /// <summary>
    /// Runs at most once per score object: GetOrAdd may build a spare Lazy under contention, but
    /// only the stored one is asked for its value, and its default mode makes other threads wait.
    /// The cache compares references, so an equal copy of a score would render again.
    /// </summary>
    private static (AudioBuffer Theme, AudioBuffer? Tense) RenderBoth(ThemeScore score)
    {
        var calm = Master.Fold(Calm(score), score.LoopFrames);
        var tense = score.TenseBars > 0 ? Master.Fold(Tense(score), score.TenseFrames) : null;
        // The start is sought in the calm theme alone, after folding, because the position must be
        // one within the finished loop.
        var offset = Master.QuietestStart(calm);
        calm = Master.Rotate(calm, offset);
        Lufs(calm, MusicLufs);
        if (tense != null)
        {
            // The theme lasts a whole number of tense loops, so the remainder is the same musical
            // moment. With a tense loop of 100 frames and an offset of 250, it starts at frame 50,
            // where the third pass would be.
            tense = Master.Rotate(tense, offset % tense.Length);
            // The target is -18 - 3 = -21 LUFS, set separately from the theme, so the gains inside
            // Tense shape its balance but not its final level.
            Lufs(tense, MusicLufs - TenseBelowTheme);
        }
        return (calm, tense);
    }

    private static void Lufs(AudioBuffer clip, double target) => Loudness.Normalize(clip, target);

    private static AudioBuffer Calm(ThemeScore score)
    {
        var m = new Mixer(score.Seconds + Tail);
        var seq = new Sequencer(m, score.Tempo);
        // One sequence serves the arpeggio, the melody's panning and then the style's helpers, in
        // that order. Adding or removing a draw early on changes every later random value of the
        // theme, though each run still gives the same result.
        var random = new SeededNoise(score.Seed);
        var chordBeats = ThemeScore.BarsPerChord * ThemeScore.BeatsPerBar;
        var pads = new List<NoteEvent>();
        var bass = new List<NoteEvent>();
        var arpeggio = new List<NoteEvent>();
        for (var c = 0; c < score.Chords.Length; c++)
        {
            var chord = score.Chords[c];
            var beat = c * chordBeats;
            // Roots more than six semitones up drop an octave, which keeps the chords in one
            // register. With tonic 71 and a root of 8 this gives 71 - 12 - 4 = 55, not 67.
            var padRoot = score.Tonic - 12 + (chord.Root > 6 ? chord.Root - 12 : chord.Root);
            pads.AddRange(chord.Tones.Select(t => new NoteEvent(beat, chordBeats, padRoot + t)));
            // The bass folds its root the same way, so it stays exactly two octaves under the
            // pad's root.
            bass.Add(new NoteEvent(beat, chordBeats, score.Tonic - 36 + (chord.Root > 6 ? chord.Root - 12 : chord.Root)));
            // Integer division numbers the eight-bar sections; even ones play Figure and odd ones
            // Reply.
            var section = c * ThemeScore.BarsPerChord / 8;
            var pattern = section % 2 == 0 ? Figure : Reply;
            var sparse = Sparse(score.Style, c);
            // A sparse chord stops after the pattern's first two notes. Skipped notes draw nothing
            // from the random sequence, so a change to Sparse also alters what follows.
            for (var i = 0; i < pattern.Length && !(sparse && i > 1); i++)
            {
                var (slot, tone) = pattern[i];
                var note = padRoot + 12 + chord.Tones[tone % chord.Tones.Length];
                // Loudness falls between 0.6 and 1. Notes alternate left and right, at 0.21 to
                // 0.35 from the centre.
                arpeggio.Add(new NoteEvent(beat + slot / 2.0, 0.5, note, 0.6 + 0.4 * random.NextUnit(),
                    (i % 2 == 0 ? -0.35 : 0.35) * random.Range(0.6, 1.0)));
            }
        }
        // The list must be built here: some styles play the melody twice, and a lazy query would
        // draw new pans on each pass, so the doubled parts would not sit together and later draws
        // would shift.
        var melody = score.Melody
            .SelectMany(p => Motif.At(p.Phrase, p.Bar, score.Tonic + 12 * p.Octave))
            .Select(n => n with { Pan = random.Range(-0.15, 0.15) })
            .ToList();
        var seed = score.Seed * 1000;

        switch (score.Style)
        {
            case ThemeStyle.Ship:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 2.2, 3.4, 1700, Seeded(seed, n)), 0.085, reverb: 0.45);
                // The division gives the bar number, so this octave doubling sounds only in the
                // second half of each sixteen bars.
                seq.PlayWide(pads.Where(n => n.Beat / ThemeScore.BeatsPerBar % 16 >= 8).Select(n => n with { Note = n.Note + 12 }),
                    (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 3.5, 3.4, 2600, Seeded(seed + 1, n)), 0.03, reverb: 0.6);
                seq.PlayWide(bass, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 1.5, 3, 260, Seeded(seed + 2, n)), 0.3, reverb: 0.15);
                seq.Play(arpeggio, (n, _) => Voices.Pluck(Pitch.Hz(n.Note), 1.2, 0.32, 2.5, Seeded(seed + 3, n)), 0.15, reverb: 0.4, echo: 0.35);
                seq.Play(melody, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 2.5, 0.5 + 0.35 * s, 0.6, 3), 0.26, reverb: 0.5, echo: 0.3);
                seq.PlayWide(melody.Select(n => n with { Note = n.Note - 12 }),
                    (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 1.2, 0.35, 1.1, 1400, Seeded(seed + 4, n)), 0.05, reverb: 0.5);
                Stars(seq, score, random, 0.14);
                Air(m, score, 0.03);
                break;
            case ThemeStyle.Auren:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 2, 1.4, 2.4, 1100, Seeded(seed, n)), 0.06, reverb: 0.35);
                seq.Play(bass, (n, s) => Voices.Pluck(Pitch.Hz(n.Note), s + 1, 0.9 * s, 1.6, Seeded(seed + 2, n)), 0.32, reverb: 0.1);
                // Auren takes its own Ostinato here instead of the arpeggio built above, whose
                // draws still come first in the random sequence.
                seq.Play(Ostinato(score, random), (n, _) => Voices.Pluck(Pitch.Hz(n.Note), 0.9, 0.28, 1.8, Seeded(seed + 3, n)), 0.14, reverb: 0.3, echo: 0.2);
                seq.Play(melody, (n, s) => Voices.Flute(Pitch.Hz(n.Note), s + 0.4, 0.08, 0.35, Seeded(seed + 5, n)), 0.2, reverb: 0.45, echo: 0.2);
                // The drums wait until bar 8, where Auren's melody also makes its first entry.
                HandDrums(m, score, random, fromBar: 8);
                Air(m, score, 0.02);
                break;
            case ThemeStyle.Miravel:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 2.5, 3.5, 1500, Seeded(seed, n)), 0.07, reverb: 0.5);
                seq.PlayWide(pads.Select(n => n with { Note = n.Note + 24 }),
                    (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 3, 3.5, 4200, Seeded(seed + 1, n)), 0.018, reverb: 0.7);
                seq.PlayWide(bass, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 1.5, 3, 220, Seeded(seed + 2, n)), 0.3, reverb: 0.2);
                // The arpeggio moves up an octave, clear of the pads, which Miravel plays at their
                // written pitch and again two octaves higher.
                seq.Play(arpeggio.Select(n => n with { Note = n.Note + 12 }),
                    (n, _) => Voices.Bell(Pitch.Hz(n.Note), 1.4, 0.35, 0.45, 5), 0.1, reverb: 0.55, echo: 0.45);
                seq.Play(melody, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 3, 0.7 + 0.4 * s, 0.7, 4), 0.24, reverb: 0.6, echo: 0.4);
                seq.Play(melody.Select(n => n with { Note = n.Note - 12 }),
                    (n, s) => Voices.Flute(Pitch.Hz(n.Note), s + 0.6, 0.3, 0.6, Seeded(seed + 5, n)), 0.06, reverb: 0.6);
                Stars(seq, score, random, 0.16);
                break;
            case ThemeStyle.Start:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 2.5, 3.5, 1400, Seeded(seed, n), cutoffEnd: 2400), 0.09, reverb: 0.5);
                seq.PlayWide(bass, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 2, 3, 240, Seeded(seed + 2, n)), 0.32, reverb: 0.2);
                seq.Play(melody, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 3, 0.8 + 0.4 * s, 0.65, 3), 0.28, reverb: 0.6, echo: 0.35);
                seq.PlayWide(melody.Select(n => n with { Note = n.Note - 24 }),
                    (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 1.5, 0.5, 1.4, 900, Seeded(seed + 4, n)), 0.06, reverb: 0.5);
                Stars(seq, score, random, 0.12);
                Air(m, score, 0.035);
                break;
            case ThemeStyle.Journey:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 2, 1, 2, 1300, Seeded(seed, n)), 0.06, reverb: 0.35);
                // Pulse splits each held bass note into eighths an octave higher, so the pluck
                // voice can be short.
                seq.Play(Pulse(score, bass), (n, _) => Voices.Pluck(Pitch.Hz(n.Note), 0.35, 0.12, 2.2, Seeded(seed + 2, n)), 0.3, reverb: 0.1);
                seq.Play(Sixteenths(score), (n, _) => Voices.Pluck(Pitch.Hz(n.Note), 0.5, 0.1, 4, Seeded(seed + 3, n)), 0.09, reverb: 0.3, echo: 0.4);
                seq.Play(melody, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 1.5, 0.4 + 0.3 * s, 0.7, 4), 0.22, reverb: 0.45, echo: 0.3);
                Hats(m, score, random, 0.05, everyBar: true);
                break;
            case ThemeStyle.Menu:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 2, 3, 1300, Seeded(seed, n)), 0.07, reverb: 0.45);
                seq.PlayWide(bass, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 1.5, 3, 240, Seeded(seed + 2, n)), 0.26, reverb: 0.15);
                seq.Play(arpeggio, (n, _) => Voices.Pluck(Pitch.Hz(n.Note), 1.0, 0.25, 3, Seeded(seed + 3, n)), 0.16, reverb: 0.4, echo: 0.4);
                seq.Play(melody, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 2, 0.5 + 0.3 * s, 0.6, 3), 0.22, reverb: 0.5, echo: 0.3);
                Air(m, score, 0.02);
                break;
            // Timeline is played here, and so would be a new style that has no case of its own.
            default:
                seq.PlayWide(pads, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 3, 3.5, 900, Seeded(seed, n)), 0.08, reverb: 0.55);
                seq.PlayWide(bass, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 3, 2, 3, 200, Seeded(seed + 2, n)), 0.28, reverb: 0.2);
                seq.Play(melody, (n, s) => Voices.Bell(Pitch.Hz(n.Note), s + 3, 0.9 + 0.4 * s, 0.55, 5), 0.26, reverb: 0.65, echo: 0.45);
                Stars(seq, score, random, 0.1);
                break;
        }
        // Three quarters of a beat puts the echoes off the beat, and they follow the tempo: 0.75 s
        // at 60 beats a minute.
        var delay = new PingPongDelay(0.75 * score.Beat, 0.4, 3200);
        return m.Render(new Reverb(4.5, 1.4, 4800, 0.035), 0.5, delay, 0.45);
    }

    /// <summary>
    /// Takes the index of the chord, not the bar. Miravel plays the whole figure only on the second
    /// of each four chords (1, 5, 9), Ship and Menu on all but the first.
    /// </summary>
    private static bool Sparse(ThemeStyle style, int chord) => style switch
    {
        // The opening chords of each eight-bar section breathe with only the figure's first notes.
        ThemeStyle.Ship or ThemeStyle.Menu => chord % 4 == 0,
        ThemeStyle.Miravel => chord % 4 != 1,
        _ => false,
    };

    private static AudioBuffer Tense(ThemeScore score)
    {
        var seconds = score.TenseBars * ThemeScore.BeatsPerBar * score.Beat;
        var m = new Mixer(seconds + Tail);
        var seq = new Sequencer(m, score.Tempo);
        // A sequence of its own keeps the hats here unchanged when the draws in Calm change.
        var random = new SeededNoise(score.Seed + 77);
        var seed = score.Seed * 1000 + 500;
        var pulse = new List<NoteEvent>();
        for (var eighth = 0; eighth < score.TenseBars * 8; eighth++)
        {
            var inBar = eighth % 8;
            // Tonic, tonic, fifth, tonic: an ostinato that never names a chord.
            var step = inBar is 3 or 6 ? 7 : 0;
            // Accents on 0, 3 and 6 split the bar's eight eighths into 3 + 3 + 2, and the last two
            // of them are the notes raised by seven semitones.
            var accent = inBar is 0 or 3 or 6 ? 1.0 : 0.6;
            pulse.Add(new NoteEvent(eighth / 2.0, 0.5, score.Tonic - 24 + step, accent));
        }
        var pulseVoice = score.Style == ThemeStyle.Miravel ? 5.0 : 2.4;
        seq.Play(pulse, (n, _) => Voices.Pluck(Pitch.Hz(n.Note), 0.45, 0.14, pulseVoice, Seeded(seed, n)), 0.3, reverb: 0.15, echo: 0.2);
        // Tonic and fifth (36 and 29 semitones down, seven apart) held for the whole loop; with no
        // third, the drone is neither major nor minor.
        var drone = new List<NoteEvent>
        {
            new(0, score.TenseBars * ThemeScore.BeatsPerBar, score.Tonic - 36),
            new(0, score.TenseBars * ThemeScore.BeatsPerBar, score.Tonic - 29),
        };
        seq.PlayWide(drone, (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 4, 4, 4, 420, Seeded(seed + 1, n), cutoffEnd: 700), 0.16, reverb: 0.25);
        // A high, uneasy shimmer a semitone over the fifth, entering in the loop's second half.
        var half = score.TenseBars * ThemeScore.BeatsPerBar / 2.0;
        seq.PlayWide([new NoteEvent(half, half, score.Tonic + 8)],
            (n, s) => Voices.Pad(Pitch.Hz(n.Note), s + 2, 2.5, 2, 3800, Seeded(seed + 2, n)), 0.02, reverb: 0.6);
        Hats(m, score, random, 0.09, everyBar: true, bars: score.TenseBars);
        // One hit on the first beat of every second bar, so eight bars get four, each with its own
        // seed.
        for (var bar = 0; bar < score.TenseBars; bar += 2)
            m.Add(Voices.HandDrum(Pitch.Hz(score.Tonic - 36), 0.9, 0.35, 0.4, seed + (ulong)bar), bar * ThemeScore.BeatsPerBar * score.Beat, 0.5, reverb: 0.2);
        return m.Render(new Reverb(3, 1.2, 5000, 0.025), 0.4, new PingPongDelay(0.5 * score.Beat, 0.35, 3500), 0.4);
    }

    /// <summary>
    /// Gives each note a repeatable seed from its beat, in hundredths, and its pitch: seed 11000,
    /// beat 2.5 and note 71 make 11000 + 250 + 71 = 11321. Without the beat, repeats of one pitch
    /// would share the same seed.
    /// </summary>
    private static ulong Seeded(ulong seed, NoteEvent n) => seed + (ulong)(n.Beat * 100) + (ulong)n.Note;

    /// <summary>The kalimba figure of Auren: sixteenths on the chord tones, a gap where the drum speaks.</summary>
    private static List<NoteEvent> Ostinato(ThemeScore score, SeededNoise random)
    {
        int[] order = [0, 2, 1, 3, 2, 1, 0, 2];
        var notes = new List<NoteEvent>();
        for (var c = 0; c < score.Chords.Length; c++)
        {
            var chord = score.Chords[c];
            var root = score.Tonic + (chord.Root > 6 ? chord.Root - 12 : chord.Root);
            var beat = c * ThemeScore.BarsPerChord * ThemeScore.BeatsPerBar;
            // The count is fixed at 32 sixteenths, or eight beats. It has to agree with
            // BarsPerChord times BeatsPerBar, or chords would overlap or leave a gap.
            for (var sixteenth = 0; sixteenth < 32; sixteenth++)
            {
                // Drops the last sixteenth of every two beats, leaving 28 notes per chord. The
                // first two chords play only on the beat, eight notes each, so the figure builds
                // up.
                if (sixteenth % 8 == 7 || (c < 2 && sixteenth % 4 != 0))
                    continue;
                var tone = chord.Tones[order[sixteenth % order.Length] % chord.Tones.Length];
                notes.Add(new NoteEvent(beat + sixteenth / 4.0, 0.25, root + tone, 0.5 + 0.5 * random.NextUnit(), random.Range(-0.5, 0.5)));
            }
        }
        return notes;
    }

    /// <summary>Eighth-note bass on each chord's root, for the journey's drive.</summary>
    private static List<NoteEvent> Pulse(ThemeScore score, List<NoteEvent> bass) =>
        bass.SelectMany(b => Enumerable.Range(0, (int)(b.Beats * 2)).Select(i => new NoteEvent(b.Beat + i / 2.0, 0.5, b.Note + 12, i % 2 == 0 ? 1 : 0.65))).ToList();

    private static List<NoteEvent> Sixteenths(ThemeScore score)
    {
        var notes = new List<NoteEvent>();
        for (var c = 0; c < score.Chords.Length; c++)
        {
            var chord = score.Chords[c];
            var root = score.Tonic + (chord.Root > 6 ? chord.Root - 12 : chord.Root);
            var beat = c * ThemeScore.BarsPerChord * ThemeScore.BeatsPerBar;
            for (var i = 0; i < 32; i++)
            {
                // With four tones, the first beat takes tones 0, 3, 2, 1 and the second takes 1,
                // 0, 3, 2 an octave higher. Adding i / 4 shifts the order by one on each beat, so
                // the pattern does not simply repeat.
                var tone = chord.Tones[(i * 3 + i / 4) % chord.Tones.Length] + (i % 8 >= 4 ? 12 : 0);
                notes.Add(new NoteEvent(beat + i / 4.0, 0.25, root + tone, i % 4 == 0 ? 1 : 0.55, (i % 2 == 0 ? -0.4 : 0.4)));
            }
        }
        return notes;
    }

    private static void HandDrums(Mixer m, ThemeScore score, SeededNoise random, int fromBar)
    {
        (double Beat, int Step, double Level)[] groove = [(0, -24, 1), (1.5, -12, 0.6), (2, -24, 0.8), (3, -17, 0.5), (3.5, -12, 0.7)];
        for (var bar = fromBar; bar < score.Bars; bar++)
        {
            foreach (var (beat, step, level) in groove)
            {
                var at = (bar * ThemeScore.BeatsPerBar + beat) * score.Beat;
                // Doubling the beat makes the half beats whole numbers, at most 7, so hits in
                // different bars cannot share a seed: bar 8, beat 1.5 adds 128 + 3 = 131.
                var seed = score.Seed * 7919 + (ulong)(bar * 16 + beat * 2);
                m.Add(Voices.HandDrum(Pitch.Hz(score.Tonic + step), 0.5, 0.16, 0.5, seed), at, 0.22 * level * random.Range(0.85, 1),
                    random.Range(-0.3, 0.3), reverb: 0.25);
            }
            // The shaker runs on every eighth, louder on the off-beats (0.08 against 0.05), and
            // always sits at the same place to the right.
            for (var eighth = 0; eighth < 8; eighth++)
            {
                m.Add(Voices.Shaker(0.12, 0.004, 0.03, 5000, score.Seed * 31 + (ulong)(bar * 8 + eighth)),
                    (bar * ThemeScore.BeatsPerBar + eighth / 2.0) * score.Beat, (eighth % 2 == 0 ? 0.05 : 0.08) * random.Range(0.7, 1), 0.4, reverb: 0.2);
            }
        }
    }

    /// <summary>
    /// The bars argument replaces the score's own count, which Tense needs because its loop is
    /// shorter than the theme. With everyBar false, odd bars stay silent.
    /// </summary>
    private static void Hats(Mixer m, ThemeScore score, SeededNoise random, double gain, bool everyBar, int? bars = null)
    {
        for (var bar = 0; bar < (bars ?? score.Bars); bar++)
        {
            if (!everyBar && bar % 2 == 1)
                continue;
            for (var sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                // The off-beat eighth (2, 6, 10, 14) is strongest, the beat gets half of that, and
                // the sixteenths between get 0.3.
                var accent = sixteenth % 4 == 2 ? 1.0 : sixteenth % 2 == 0 ? 0.5 : 0.3;
                m.Add(Voices.Shaker(0.08, 0.001, 0.018, 7000, score.Seed * 13 + (ulong)(bar * 16 + sixteenth)),
                    (bar * ThemeScore.BeatsPerBar + sixteenth / 4.0) * score.Beat, gain * accent * random.Range(0.8, 1), sixteenth % 2 == 0 ? -0.3 : 0.3);
            }
        }
    }

    /// <summary>Faint high glints at fixed but unpredictable moments: far stars.</summary>
    private static void Stars(Sequencer seq, ThemeScore score, SeededNoise random, double gain)
    {
        int[] steps = [19, 22, 24, 27, 29];
        var stars = new List<NoteEvent>();
        // Time runs in seconds here, so the glints are equally far apart at any tempo: the first
        // after 1 to 3 s, the next 2.5 to 5.5 s later.
        for (var t = random.Range(1, 3); t < score.Seconds; t += random.Range(2.5, 5.5))
        {
            // NextUnit stays below 1, so the index cannot reach the array's length: 0.99 * 5
            // truncates to 4.
            var note = score.Tonic + 12 + steps[(int)(random.NextUnit() * steps.Length)];
            // The sequencer multiplies beats by the beat's length, so the time is divided by it
            // first.
            stars.Add(new NoteEvent(t / score.Beat, 2, note, random.Range(0.5, 1.0), random.Range(-0.8, 0.8)));
        }
        seq.Play(stars, (n, _) => Voices.Bell(Pitch.Hz(n.Note), 2.0, 0.5, 0.3, 6), gain, reverb: 0.8, echo: 0.4);
    }

    /// <summary>Soft air through slowly drifting band-passes, crossfaded over the loop point so the bed has no seam.</summary>
    private static void Air(Mixer m, ThemeScore score, double gain)
    {
        var loop = score.LoopFrames;
        var overlap = AudioBuffer.Frames(3);
        var sides = new double[2][];
        for (var side = 0; side < 2; side++)
        {
            // Each side has its own seed, so left and right are different noise and the bed sounds
            // wide.
            var noise = new SeededNoise(score.Seed * 5000 + (ulong)side);
            var filter = new StateVariableFilter(600, 1.5);
            var second = new StateVariableFilter(600, 1.5);
            // The extra three seconds continue past the loop point, and are blended into the
            // loop's opening below.
            var raw = new double[loop + overlap];
            for (var n = 0; n < raw.Length; n++)
            {
                var p = (double)n / loop;
                // Moves between 0 and 1 in exactly three cycles per loop. A whole number is needed
                // so that the filters stand at the same cutoff on both sides of the loop point;
                // the 1.3 radians keep the two sides from moving together.
                var sweep = 0.5 - 0.5 * Math.Cos(2 * Math.PI * 3 * p + side * 1.3);
                // Retuning costs a tangent per filter, so it is done every 32 samples, often
                // enough for such a slow sweep.
                if ((n & 31) == 0)
                {
                    filter.Set(500 + 3500 * sweep, 1.5);
                    second.Set(500 + 3500 * sweep, 1.5);
                }
                filter.Process(noise.Next());
                // The second filter takes the first one's band output, which narrows the band
                // further than one pass would.
                second.Process(filter.Band);
                raw[n] = second.Band * 1.5 * (0.6 + 0.4 * sweep);
            }
            var target = new double[loop];
            for (var n = 0; n < loop; n++)
            {
                // Frame 0 is wholly raw[loop], the sample that follows the loop's last one, so the
                // jump back is continuous. Sine and cosine keep the power level while unrelated
                // noise crosses over: halfway, both are about 0.707.
                var fade = n < overlap ? 0.5 * Math.PI * n / overlap : 0.5 * Math.PI;
                target[n] = raw[n] * Math.Sin(fade) + (n < overlap ? raw[loop + n] * Math.Cos(fade) : 0);
            }
            sides[side] = target;
        }
        m.Add((sides[0], sides[1]), 0, gain, reverb: 0.3);
    }
}
