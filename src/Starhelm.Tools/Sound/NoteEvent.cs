namespace Starhelm.Tools.Sound;

/// <summary>One note of a part: start and length in beats, pitch (MIDI), loudness 0..1 and place (-1..1).</summary>
public readonly record struct NoteEvent(double Beat, double Beats, int Note, double Velocity = 1, double Pan = 0);
