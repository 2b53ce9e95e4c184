using Microsoft.Xna.Framework.Audio;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Sound through MonoGame (OpenAL): clips decoded once into sound effects, each sound its own instance. A
/// stopped voice is kept for the next sound of the same effect (the player never touches a voice after
/// stopping it), so sounds played during a drag make no garbage.
/// </summary>
internal sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<SoundEffect> effects = [];
    private readonly Dictionary<SoundEffect, Stack<Voice>> stoppedVoices = new(ReferenceEqualityComparer.Instance);
    private bool confirmed;

    private MonoGameAudioDevice()
    {
    }

    public string Name => "OpenAL";

    /// <summary>The real device, or the silent one with a single warning when the machine has no sound output.</summary>
    public static IAudioDevice Open()
    {
        try
        {
            // Making a sound brings OpenAL up; it throws when there is no device to open.
            using var probe = new SoundEffect(new byte[4410 * 2], 44100, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.IsLooped = true;
            instance.Volume = 0f;
            instance.Play();
            var state = instance.State;
            instance.Stop();
            if (state != SoundState.Playing)
                throw new NoAudioHardwareException($"a test sound did not start (it is {state})");
            Log.Info("Sound output confirmed: a silent test sound plays.");
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"No sound output could be opened ({e.GetType().Name}: {e.Message}); the game runs silently.");
            return new SilentAudioDevice();
        }
    }

    public bool Prepare(AudioClip clip)
    {
        if (clip.DeviceData is SoundEffect)
            return true;
        try
        {
            var effect = SoundEffect.FromFile(clip.FilePath);
            effects.Add(effect);
            clip.DeviceData = effect;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The sound {clip.FilePath} (\"{clip.Name}\") cannot be played: {e.Message}");
            return false;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!Prepare(clip) || clip.DeviceData is not SoundEffect effect)
            return new SilentAudioDevice().Play(clip, volume, pitch, pan, loop);
        try
        {
            var voice = stoppedVoices.TryGetValue(effect, out var spare) && spare.Count > 0
                ? spare.Pop()
                : new Voice(this, effect, effect.CreateInstance());
            voice.Start(volume, pitch, pan, loop);
            if (!confirmed)
            {
                confirmed = true;
                Log.Debug($"First sound played: \"{clip.Name}\".");
            }
            return voice;
        }
        catch (InstancePlayLimitException e)
        {
            Log.Warning($"Too many sounds at once; \"{clip.Name}\" is skipped ({e.Message}).");
            return new SilentAudioDevice().Play(clip, volume, pitch, pan, loop);
        }
    }

    private sealed class Voice(MonoGameAudioDevice device, SoundEffect effect, SoundEffectInstance instance) : IAudioVoice
    {
        private float pitch = 1f;
        private bool stopped;

        public void Start(float volume, float pitch, float pan, bool loop)
        {
            stopped = false;
            Volume = volume;
            Pitch = pitch;
            Pan = pan;
            instance.IsLooped = loop;
            instance.Play();
        }

        public void DisposeInstance() => instance.Dispose();

        public float Volume
        {
            get => instance.Volume;
            set => instance.Volume = Math.Clamp(value, 0f, 1f);
        }

        /// <summary>A playing rate; MonoGame takes octaves from −1 to 1.</summary>
        public float Pitch
        {
            get => pitch;
            set
            {
                pitch = value;
                instance.Pitch = Math.Clamp(MathF.Log2(MathF.Max(0.01f, value)), -1f, 1f);
            }
        }

        public float Pan
        {
            get => instance.Pan;
            set => instance.Pan = Math.Clamp(value, -1f, 1f);
        }

        public bool IsAlive => !stopped && instance.State != SoundState.Stopped;

        public void Pause()
        {
            if (instance.State == SoundState.Playing)
                instance.Pause();
        }

        public void Resume()
        {
            if (instance.State == SoundState.Paused)
                instance.Resume();
        }

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            instance.Stop();
            if (!device.stoppedVoices.TryGetValue(effect, out var spare))
                device.stoppedVoices[effect] = spare = new Stack<Voice>();
            spare.Push(this);
        }
    }

    public void Dispose()
    {
        foreach (var spare in stoppedVoices.Values)
        {
            foreach (var voice in spare)
                voice.DisposeInstance();
        }
        stoppedVoices.Clear();
        foreach (var e in effects)
            e.Dispose();
        effects.Clear();
    }
}
