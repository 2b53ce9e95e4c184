namespace Starhelm.Engine.Audio;

/// <summary>The device when there is no sound output: everything plays, nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public bool Prepare(AudioClip clip) => true;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, float pan, bool loop) =>
        new Voice { Volume = volume, Pitch = pitch, Pan = pan };

    private sealed class Voice : IAudioVoice
    {
        public float Volume { get; set; }

        public float Pitch { get; set; }

        public float Pan { get; set; }

        // The player tracks time itself; a silent voice lives until it is stopped.
        public bool IsAlive { get; private set; } = true;

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop() => IsAlive = false;
    }
}
