namespace Starhelm.Tools.Sound;

/// <summary>
/// The soundtrack's main motif and its family of phrases, in semitones above the theme's tonic (the B or D
/// every theme is built on). The call falls F♯–E–D–B and climbs back through A; every theme and both stings
/// are made of these four phrases, so the whole soundtrack is heard as one voice.
/// </summary>
public static class Motif
{
    public enum Phrase
    {
        /// <summary>The call: falls from the fifth to the tonic and turns up again, left open.</summary>
        Call,

        /// <summary>The answer: the same fall, a reach up to the seventh, and home on the tonic.</summary>
        Answer,

        /// <summary>The rise: the call's notes turned upwards, for bridges and the new captain.</summary>
        Rise,

        /// <summary>The call's first four notes alone, for sparse places and the death sting.</summary>
        Fragment,
    }

    /// <summary>Each phrase spans four bars of four beats: (beat, length in beats, semitones above the tonic).</summary>
    public static IReadOnlyList<(double Beat, double Beats, int Step)> Notes(Phrase phrase) => phrase switch
    {
        Phrase.Call => [(0, 2, 7), (2, 1, 5), (3, 1, 3), (4, 3, 0), (7, 1, -2), (8, 1.5, 0), (9.5, 0.5, 3), (10, 5, 5)],
        Phrase.Answer => [(0, 2, 7), (2, 1, 5), (3, 1, 3), (4, 2, 10), (6, 2, 7), (8, 1, 5), (9, 1, 3), (10, 5, 0)],
        Phrase.Rise => [(0, 1, 0), (1, 1, 3), (2, 2, 5), (4, 2, 7), (6, 2, 12), (8, 3, 10), (11, 1, 7), (12, 3, 7)],
        _ => [(0, 2, 7), (2, 1, 5), (3, 1, 3), (4, 6, 0)],
    };

    /// <summary>A phrase placed at <paramref name="bar"/> on <paramref name="tonic"/> (a MIDI note), slowed by <paramref name="stretch"/>.</summary>
    public static IEnumerable<NoteEvent> At(Phrase phrase, int bar, int tonic, double stretch = 1, double velocity = 1, int beatsPerBar = 4) =>
        Notes(phrase).Select((n, i) => new NoteEvent(bar * beatsPerBar + n.Beat * stretch, n.Beats * stretch, tonic + n.Step,
            velocity * (i == 0 ? 1 : 0.85), 0));
}
