/*
 * Stands in for a real sound output by keeping a Voice for each Play call and making no sound.
 * Play stores the voice in Played, in call order, and returns that same object, so later changes
 * by the caller show up in the list.
 */
namespace Starhelm.Engine.Audio;

/// <summary>A device for tests: remembers every sound started and what was done to it.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice : IAudioVoice
    {
        public required AudioClip Clip { get; init; }

        public bool Loop { get; init; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public float Pan { get; set; }

        public bool Paused { get; private set; }

        public bool Stopped { get; private set; }

        /// <summary>
        /// Only Stop ends a voice: no time passes here, so a clip that doesn't loop stays alive,
        /// paused or not.
        /// </summary>
        public bool IsAlive => !Stopped;

        public void Pause() => Paused = true;

        public void Resume() => Paused = false;

        public void Stop() => Stopped = true;
    }

    public List<Voice> Played { get; } = [];

    public string Name => "recording";

    public bool Prepare(AudioClip clip) => true;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var voice = new Voice { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, Pan = pan };
        Played.Add(voice);
        return voice;
    }
}
