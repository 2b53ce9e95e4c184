namespace Starhelm.Tools.Sound;

/// <summary>What <c>synth</c> makes and where: .ogg files, WAV intermediates, which clips, and optional spectrograms.</summary>
public sealed record SynthOptions(string OggFolder, string WavFolder, IReadOnlyCollection<string> Clips,
    string? SpectrogramFolder = null, bool Encode = true);
