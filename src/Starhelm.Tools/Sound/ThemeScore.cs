namespace Starhelm.Tools.Sound;

/// <summary>
/// One theme: tempo (chosen so a beat is a whole number of samples, which keeps every layer's loop exact), tonic,
/// a chord every two bars, the motif's phrases by bar, the instruments, and how many bars the tense layer
/// repeats (0 for none).
/// </summary>
public sealed record ThemeScore(
    string Id,
    ThemeStyle Style,
    double Tempo,
    int Tonic,
    ThemeChord[] Chords,
    (int Bar, Motif.Phrase Phrase, int Octave)[] Melody,
    int TenseBars = 0,
    ulong Seed = 1)
{
    public const int BeatsPerBar = 4;
    public const int BarsPerChord = 2;

    public int Bars => Chords.Length * BarsPerChord;

    public double Beat => 60.0 / Tempo;

    public double Seconds => Bars * BeatsPerBar * Beat;

    public int LoopFrames => AudioBuffer.Frames(Seconds);

    public int TenseFrames => AudioBuffer.Frames(TenseBars * BeatsPerBar * Beat);
}
