using Starhelm.Engine.Audio;

namespace Starhelm.Audio;

/// <summary>A theme and its tense layer (none for themes without one).</summary>
public readonly record struct MusicChoice(AudioClip? Theme, AudioClip? Tense);
