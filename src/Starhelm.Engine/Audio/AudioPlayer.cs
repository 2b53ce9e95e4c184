using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Audio;

/// <summary>
/// Plays sounds on a scene object: one main clip (music, a loop) with play, pause, unpause and stop, and any
/// number of overlapping one-shots. Volume, pitch and stereo pan apply to everything it is sounding. The play
/// position advances by the frame time (times the pitch), so it is the same with a real device or silence.
/// </summary>
public sealed class AudioPlayer : Component
{
    private struct OneShot
    {
        public IAudioVoice Voice;
        public float Remaining;
        public float VolumeScale;
    }

    private readonly List<OneShot> oneShots = [];
    private IAudioVoice? voice;
    private bool playing;
    private bool paused;
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private bool mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyToVoices();
        }
    }

    /// <summary>The playing rate: 1 as recorded, 2 an octave up.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 4f);
            ApplyToVoices();
        }
    }

    /// <summary>−1 full left to 1 full right.</summary>
    public float PanStereo
    {
        get => pan;
        set
        {
            pan = Math.Clamp(value, -1f, 1f);
            ApplyToVoices();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyToVoices();
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public float Time { get; private set; }

    /// <summary>Something is sounding: the main clip (not paused) or a one-shot.</summary>
    public bool IsPlaying => (playing && !paused) || (!paused && oneShots.Count > 0);

    public bool IsPaused => paused;

    /// <summary>How many one-shots are sounding.</summary>
    public int OneShotCount => oneShots.Count;

    private IAudioDevice Device => AudioSystem.Device;

    private float EffectiveVolume => mute ? 0f : volume;

    protected override void Awake()
    {
        if (PlayOnAwake && Clip != null)
            Play();
    }

    public void Play()
    {
        voice?.Stop();
        voice = null;
        paused = false;
        Time = 0f;
        playing = false;
        if (Clip == null)
            return;
        voice = Device.Play(Clip, EffectiveVolume * Clip.Level, pitch, pan, Loop);
        playing = true;
        ResumeOneShots();
    }

    /// <summary>A sound on top of whatever plays, at the player's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
            return;
        var scale = volumeScale * clip.Level;
        var v = Device.Play(clip, EffectiveVolume * scale, pitch, pan, loop: false);
        oneShots.Add(new OneShot { Voice = v, Remaining = clip.Length, VolumeScale = scale });
        if (paused && !playing)
            paused = false;
    }

    public void Pause()
    {
        if (paused || (!playing && oneShots.Count == 0))
            return;
        paused = true;
        voice?.Pause();
        foreach (var shot in oneShots)
            shot.Voice.Pause();
    }

    public void UnPause()
    {
        if (!paused)
            return;
        paused = false;
        voice?.Resume();
        ResumeOneShots();
    }

    private void ResumeOneShots()
    {
        foreach (var shot in oneShots)
            shot.Voice.Resume();
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
        playing = false;
        paused = false;
        Time = 0f;
        foreach (var shot in oneShots)
            shot.Voice.Stop();
        oneShots.Clear();
    }

    private void ApplyToVoices()
    {
        if (voice != null)
        {
            voice.Volume = EffectiveVolume * (Clip?.Level ?? 1f);
            voice.Pitch = pitch;
            voice.Pan = pan;
        }
        foreach (var shot in oneShots)
        {
            shot.Voice.Volume = EffectiveVolume * shot.VolumeScale;
            shot.Voice.Pitch = pitch;
            shot.Voice.Pan = pan;
        }
    }

    protected override void Update() => Advance(DeltaTime);

    /// <summary>Moves the play position on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (paused)
            return;
        var step = seconds * pitch;
        if (playing && Clip != null)
        {
            Time += step;
            if (Time >= Clip.Length)
            {
                if (Loop && Clip.Length > 0)
                {
                    Time %= Clip.Length;
                }
                else
                {
                    Time = 0f;
                    playing = false;
                    voice?.Stop();
                    voice = null;
                }
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            shot.Remaining -= step;
            if (shot.Remaining <= 0f || !shot.Voice.IsAlive)
            {
                shot.Voice.Stop();
                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = shot;
            }
        }
    }

    protected override void OnDisable() => Stop();
}
