namespace Starhelm.Tools.Sound;

/// <summary>
/// Plays parts (lists of notes in beats) on instruments into a mixer at a tempo. An instrument turns a note
/// and its length in seconds into samples, which may ring on past the note's end.
/// </summary>
public sealed class Sequencer(Mixer mixer, double tempo)
{
    public double SecondsPerBeat => 60.0 / tempo;

    public void Play(IEnumerable<NoteEvent> part, Func<NoteEvent, double, double[]> instrument,
        double gain, double reverb = 0, double echo = 0)
    {
        foreach (var note in part)
        {
            var voice = instrument(note, note.Beats * SecondsPerBeat);
            mixer.Add(voice, note.Beat * SecondsPerBeat, gain * note.Velocity, note.Pan, reverb, echo);
        }
    }

    /// <summary>As <see cref="Play"/>, for instruments that spread themselves across the field (pads).</summary>
    public void PlayWide(IEnumerable<NoteEvent> part, Func<NoteEvent, double, (double[] Left, double[] Right)> instrument,
        double gain, double reverb = 0, double echo = 0)
    {
        foreach (var note in part)
        {
            var voice = instrument(note, note.Beats * SecondsPerBeat);
            mixer.Add(voice, note.Beat * SecondsPerBeat, gain * note.Velocity, reverb, echo);
        }
    }
}
