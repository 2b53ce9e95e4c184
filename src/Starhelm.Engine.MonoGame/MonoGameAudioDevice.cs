using Microsoft.Xna.Framework.Audio;
using Starhelm.Engine.Audio;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.MonoGame;

/// <summary>
/// Sound through MonoGame (OpenAL). Short clips are decoded once, on a worker, into sound effects, each sound its own instance;
/// a stopped voice is kept for the next sound of the same effect (the player never touches a voice after
/// stopping it), so sounds played during a drag make no garbage. Long clips (music) stream from disk through a
/// decoder into a dynamic sound instance, a few hundred milliseconds ahead.
/// </summary>
internal sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this stream instead of being decoded whole.</summary>
    public const float StreamLongerThan = 12f;

    // What a streamed clip keeps as its device data: the file was checked to open, nothing is decoded.
    private static readonly object StreamedClip = new();

    private readonly List<SoundEffect> effects = [];
    private readonly List<StreamVoice> streams = [];
    private readonly Dictionary<SoundEffect, Stack<Voice>> stoppedVoices = new(ReferenceEqualityComparer.Instance);
    private bool confirmed;

    private MonoGameAudioDevice()
    {
    }

    public string Name => "OpenAL";

    /// <summary>Bytes of decoded sound held for short clips (long ones stream from disk).</summary>
    public long BufferBytes { get; private set; }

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

    /// <summary>
    /// Starts decoding the clip on a worker: the sound manager, made on the way to the first frame, names every
    /// clip of the game and the start screen plays two. A sound played before its decoding finished waits for it.
    /// </summary>
    public bool Prepare(AudioClip clip)
    {
        if (clip.DeviceData != null)
            return !ReferenceEquals(clip.DeviceData, UnplayableClip);
        var decoding = new Decoding();
        clip.DeviceData = decoding;
        lock (decodings)
            decodings.Add(decoding);
        var streamed = clip.Length > StreamLongerThan;
        Task.Run(() =>
        {
            try
            {
                decoding.Result = Decode(clip, streamed);
            }
            finally
            {
                decoding.Done.Set();
            }
        });
        return true;
    }

    // What a clip's decoding left: an effect, the mark of a streamed clip, or the mark of one that cannot play.
    private sealed class Decoding
    {
        public readonly ManualResetEventSlim Done = new();
        public object? Result;
    }

    private readonly List<Decoding> decodings = [];

    // What a clip that cannot be played keeps as its device data (the reason has been logged).
    private static readonly object UnplayableClip = new();

    private object Decode(AudioClip clip, bool streamed)
    {
        try
        {
            using var decoder = PcmDecoder.Open(clip.FilePath);
            if (streamed)
                return StreamedClip;
            var samples = decoder.ReadAll();
            var bytes = new byte[samples.Length * 2];
            Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
            var effect = new SoundEffect(bytes, decoder.SampleRate, decoder.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            lock (decodings)
            {
                effects.Add(effect);
                BufferBytes += bytes.Length;
            }
            return effect;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The sound {clip.FilePath} (\"{clip.Name}\") cannot be played ({e.GetType().Name}: {e.Message}); it stays silent.");
            return UnplayableClip;
        }
    }

    // The clip's decoding, waited for when it has not finished; false when it cannot be played.
    private static bool Decoded(AudioClip clip)
    {
        if (clip.DeviceData is Decoding decoding)
        {
            decoding.Done.Wait();
            clip.DeviceData = decoding.Result ?? UnplayableClip;
        }
        return !ReferenceEquals(clip.DeviceData, UnplayableClip);
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!Prepare(clip) || !Decoded(clip))
            return new SilentAudioDevice().Play(clip, volume, pitch, pan, loop);
        if (ReferenceEquals(clip.DeviceData, StreamedClip))
            return PlayStreamed(clip, volume, pitch, pan, loop);
        if (clip.DeviceData is not SoundEffect effect)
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

    private IAudioVoice PlayStreamed(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        try
        {
            var voice = new StreamVoice(this, clip, PcmDecoder.Open(clip.FilePath), loop);
            streams.Add(voice);
            voice.Volume = volume;
            voice.Pitch = pitch;
            voice.Pan = pan;
            voice.Start();
            return voice;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The music {clip.FilePath} (\"{clip.Name}\") cannot be streamed ({e.GetType().Name}: {e.Message}); it stays silent.");
            return new SilentAudioDevice().Play(clip, volume, pitch, pan, loop);
        }
    }

    /// <summary>
    /// A clip read from disk as it plays. MonoGame asks for more on the main thread (its frame dispatcher); a few
    /// buffers of a fifth of a second each are kept queued so a slow frame does not starve the sound.
    /// </summary>
    /// <summary>Volume, playing rate and pan of one MonoGame sound instance, as every voice sets them.</summary>
    private abstract class InstanceVoice(SoundEffectInstance instance)
    {
        private float pitch = 1f;

        protected SoundEffectInstance Instance => instance;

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
    }

    private sealed class StreamVoice : InstanceVoice, IAudioVoice
    {
        private const float BufferSeconds = 0.2f;
        private const int QueuedBuffers = 3;

        private readonly MonoGameAudioDevice device;
        private readonly AudioClip clip;
        private readonly PcmDecoder decoder;
        private readonly bool loop;
        private readonly DynamicSoundEffectInstance instance;
        private readonly short[] samples;
        private readonly byte[] bytes;
        private bool ended;
        private bool stopped;

        public StreamVoice(MonoGameAudioDevice device, AudioClip clip, PcmDecoder decoder, bool loop)
            : base(new DynamicSoundEffectInstance(decoder.SampleRate, decoder.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono))
        {
            this.device = device;
            this.clip = clip;
            this.decoder = decoder;
            this.loop = loop;
            instance = (DynamicSoundEffectInstance)Instance;
            samples = new short[(int)(decoder.SampleRate * BufferSeconds) * decoder.Channels];
            bytes = new byte[samples.Length * 2];
            instance.BufferNeeded += (_, _) => Fill();
        }

        public void Start()
        {
            Fill();
            instance.Play();
        }

        private void Fill()
        {
            while (!stopped && !ended && instance.PendingBufferCount < QueuedBuffers)
            {
                var count = 0;
                try
                {
                    // Two empty reads in a row (an empty file rewound) end a loop too, instead of spinning.
                    var emptyReads = 0;
                    while (count < samples.Length)
                    {
                        var got = decoder.Read(samples.AsSpan(count));
                        if (got > 0)
                        {
                            count += got;
                            emptyReads = 0;
                            continue;
                        }
                        if (!loop || ++emptyReads > 1)
                        {
                            ended = true;
                            break;
                        }
                        decoder.Rewind();
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning($"The music {clip.FilePath} (\"{clip.Name}\") broke off while streaming ({e.GetType().Name}: {e.Message}); it stops.");
                    ended = true;
                }
                if (count == 0)
                    break;
                Buffer.BlockCopy(samples, 0, bytes, 0, count * 2);
                instance.SubmitBuffer(bytes, 0, count * 2);
            }
        }

        public bool IsAlive => !stopped && !(ended && instance.PendingBufferCount == 0);

        public void Pause()
        {
            if (!stopped && instance.State == SoundState.Playing)
                instance.Pause();
        }

        public void Resume()
        {
            if (!stopped && instance.State == SoundState.Paused)
                instance.Resume();
        }

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            instance.Stop();
            instance.Dispose();
            decoder.Dispose();
            device.streams.Remove(this);
        }
    }

    private sealed class Voice(MonoGameAudioDevice device, SoundEffect effect, SoundEffectInstance sound) : InstanceVoice(sound), IAudioVoice
    {
        private bool stopped;

        public void Start(float volume, float pitch, float pan, bool loop)
        {
            stopped = false;
            Volume = volume;
            Pitch = pitch;
            Pan = pan;
            Instance.IsLooped = loop;
            Instance.Play();
        }

        public void DisposeInstance() => Instance.Dispose();

        public bool IsAlive => !stopped && Instance.State != SoundState.Stopped;

        public void Pause()
        {
            if (Instance.State == SoundState.Playing)
                Instance.Pause();
        }

        public void Resume()
        {
            if (Instance.State == SoundState.Paused)
                Instance.Resume();
        }

        public void Stop()
        {
            if (stopped)
                return;
            stopped = true;
            Instance.Stop();
            if (!device.stoppedVoices.TryGetValue(effect, out var spare))
                device.stoppedVoices[effect] = spare = new Stack<Voice>();
            spare.Push(this);
        }
    }

    public void Dispose()
    {
        // A decoding still running would add its effect after they are let go.
        Decoding[] running;
        lock (decodings)
            running = [.. decodings];
        foreach (var decoding in running)
            decoding.Done.Wait();
        foreach (var stream in streams.ToArray())
            stream.Stop();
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
