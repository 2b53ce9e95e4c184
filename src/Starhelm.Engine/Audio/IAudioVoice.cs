namespace Starhelm.Engine.Audio;

/// <summary>One sounding instance of a clip.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }

    float Pitch { get; set; }

    float Pan { get; set; }

    /// <summary>True until the sound has ended or was stopped (a paused sound still counts).</summary>
    bool IsAlive { get; }

    void Pause();

    void Resume();

    /// <summary>Ends the sound for good: the device may hand this voice out again for a later sound, so nothing may touch it afterwards.</summary>
    void Stop();
}
