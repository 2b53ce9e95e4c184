namespace Starhelm.Engine.Audio;

/// <summary>Where sound goes: the window backend's sound output, or silence.</summary>
public interface IAudioDevice
{
    /// <summary>A short description for the log.</summary>
    string Name { get; }

    /// <summary>Readies a clip for playing (a device may decode it in the background, logging there why it cannot play); false with a logged reason when it cannot be played.</summary>
    bool Prepare(AudioClip clip);

    /// <summary>Starts a sound. Volume 0..1, pitch as a rate (1 = as recorded, 0.5 an octave down), pan −1 left to 1 right.</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, float pan, bool loop);
}
