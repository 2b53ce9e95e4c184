namespace Starhelm.Engine.Audio;

/// <summary>
/// The device when there is no sound output: everything plays, nothing is heard. A stopped voice is reused for
/// the next sound (the player never touches a voice after stopping it); tests on several threads share the
/// one default device, hence the lock.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Stack<Voice> stopped = new();

    public string Name => "silent";

    public bool Prepare(AudioClip clip) => true;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        Voice? voice = null;
        lock (stopped)
        {
            if (stopped.Count > 0)
                voice = stopped.Pop();
        }
        voice ??= new Voice(this);
        voice.Start(volume, pitch, pan);
        return voice;
    }

    private sealed class Voice(SilentAudioDevice device) : IAudioVoice
    {
        public float Volume { get; set; }

        public float Pitch { get; set; }

        public float Pan { get; set; }

        // The player tracks time itself; a silent voice lives until it is stopped.
        public bool IsAlive { get; private set; }

        public void Start(float volume, float pitch, float pan)
        {
            Volume = volume;
            Pitch = pitch;
            Pan = pan;
            IsAlive = true;
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop()
        {
            if (!IsAlive)
                return;
            IsAlive = false;
            lock (device.stopped)
                device.stopped.Push(this);
        }
    }
}
