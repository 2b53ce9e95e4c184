namespace Starhelm.Tools.Sound;

/// <summary>Note numbers (MIDI, A4 = 69) to frequencies; every clip stays in D major / B minor.</summary>
public static class Pitch
{
    public const int D3 = 50, E3 = 52, Fs3 = 54, G3 = 55, A3 = 57, B3 = 59, Cs4 = 61;
    public const int D4 = 62, E4 = 64, Fs4 = 66, G4 = 67, A4 = 69, B4 = 71, Cs5 = 73;
    public const int D5 = 74, E5 = 76, Fs5 = 78, G5 = 79, A5 = 81, B5 = 83, Cs6 = 85;
    public const int D6 = 86, E6 = 88, Fs6 = 90, A6 = 93, B6 = 95, D7 = 98;

    public static double Hz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double Cents(double cents) => Math.Pow(2.0, cents / 1200.0);
}
