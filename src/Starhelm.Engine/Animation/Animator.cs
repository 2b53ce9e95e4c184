/*
 * Keeps a clock for the current clip and, during a fade, a second one for the clip being left.
 * Advance drives it all in a fixed order: it enters the default state if there is none yet, moves
 * the clocks, fires the events passed, looks for a transition, then writes the pose. Enter is
 * where a state changes, whether through Play, CrossFade or a transition, so event handlers may
 * call back into it while Advance runs; the event code therefore compares the clip afterwards.
 * Sample turns a clip and a time into values by object and property name, and ApplyPose blends and
 * writes them.
 */
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;

namespace Starhelm.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state at a time (two while cross-fading, their
/// values blended), transitions taken when their parameters say so, and the current clip's events fired as
/// its time passes them. It advances by the frame time while enabled; <see cref="Advance"/> with 0 applies a
/// state at once. An unknown state name is an error, logged, and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Bools and triggers share this table; a name that was never set reads as false.
    /// </summary>
    private readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by object and property name, so tracks of two clips that drive the same property meet
    /// under one key and can be blended.
    /// </summary>
    private readonly Dictionary<(SceneObject, string), (float Value, AnimatedProperty Property)> pose = [];
    private readonly Dictionary<(SceneObject, string), (float Value, AnimatedProperty Property)> scratch = [];
    /// <summary>
    /// Compared by reference because AnimationTrack is a record, which would otherwise be hashed
    /// and compared by its contents. A null value records a path that found nothing.
    /// </summary>
    private readonly Dictionary<AnimationTrack, SceneObject?> bindings = new(ReferenceEqualityComparer.Instance);
    private string? state;
    private AnimationClip? clip;
    private float speed = 1f;
    private float time;
    /// <summary>
    /// Lets events exactly at the entry time fire, which the normal window, open at its start,
    /// would leave out.
    /// </summary>
    private bool justEntered;
    private string? previousState;
    private AnimationClip? previousClip;
    private float previousSpeed = 1f;
    private float previousTime;
    private float fadeDuration;
    private float fadeElapsed;

    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// During a fade this is already the state being faded to.
    /// </summary>
    public string? CurrentState => state;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => time;

    /// <summary>The current state's time as a share of its clip (past 1 when a clip that does not loop has ended).</summary>
    public float NormalizedTime => clip is { Length: > 0 } c ? time / c.Length : 1f;

    public bool IsInTransition => previousClip != null;

    public bool IsInState(string name) => state == name;

    /// <summary>Raised for each event as well as sent to the receivers on the object.</summary>
    public event Action<AnimationEvent>? EventFired;

    public void SetBool(string name, bool value) => values[Check(name, AnimatorParameterType.Bool)] = value;

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => values[Check(name, AnimatorParameterType.Trigger)] = true;

    public void ResetTrigger(string name) => values[Check(name, AnimatorParameterType.Trigger)] = false;

    private string Check(string name, AnimatorParameterType type)
    {
        // A wrong name or type is only logged; the caller still stores the value.
        if (Controller != null && (!Controller.Parameters.TryGetValue(name, out var t) || t != type))
            Log.Error($"The animator on {SceneObject.Name} has no {type.ToString().ToLowerInvariant()} parameter \"{name}\".");
        return name;
    }

    /// <summary>Jumps to a state at once, at a share of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Enter(stateName, 0f, normalizedTime);

    /// <summary>Fades from the current state into another over <paramref name="duration"/> seconds (0 jumps).</summary>
    public void CrossFade(string stateName, float duration) => Enter(stateName, duration, 0f);

    private void Enter(string stateName, float duration, float normalizedTime)
    {
        if (Controller == null || !Controller.TryGetState(stateName, out var newClip, out var newSpeed))
        {
            Log.Error($"The animator on {SceneObject?.Name} has no state \"{stateName}\"{(Controller == null ? " (no controller)" : "")}.");
            return;
        }
        // A fade needs something to fade from; without a current clip even a positive duration
        // jumps. The current state must be copied before it is overwritten below. A fade begun
        // during another starts from the newer state and drops the older.
        if (duration > 0f && clip != null)
        {
            previousState = state;
            previousClip = clip;
            previousSpeed = speed;
            previousTime = time;
            fadeDuration = duration;
            fadeElapsed = 0f;
        }
        else
        {
            previousClip = null;
            previousState = null;
        }
        state = stateName;
        clip = newClip;
        speed = newSpeed;
        // A share of 0.5 in a 2 second clip starts at 1 second.
        time = normalizedTime * newClip.Length;
        justEntered = true;
    }

    protected override void Update() => Advance(DeltaTime);

    /// <summary>Moves the animation on by <paramref name="seconds"/> and writes the resulting values (0 writes the current pose).</summary>
    public void Advance(float seconds)
    {
        if (Controller == null)
            return;
        if (clip == null)
        {
            if (Controller.DefaultState == null)
                return;
            Play(Controller.DefaultState);
            if (clip == null)
                return;
        }
        // Speed scales the clip clocks but not the fade, which counts plain seconds: with Speed 2
        // and a state speed of 1.5, a frame of 0.1 s moves the clip by 0.3 s and the fade by 0.1
        // s.
        var step = seconds * Speed;
        var from = time;
        time += step * speed;
        if (previousClip != null)
        {
            previousTime += step * previousSpeed;
            fadeElapsed += seconds;
            if (fadeElapsed >= fadeDuration)
            {
                previousClip = null;
                previousState = null;
            }
        }
        var firedFor = clip;
        FireEvents(clip, from, time, justEntered);
        justEntered = false;
        // An event may have changed state; the pose is then that of the new state.
        if (clip == firedFor)
            TakeTransition();
        ApplyPose();
    }

    private void FireEvents(AnimationClip c, float from, float to, bool includeStart)
    {
        // Without forward movement nothing fires, except on a zero step just after entry, when
        // events at that very time do.
        if (c.Events.Count == 0 || to <= from && !(includeStart && to == from))
            return;
        if (c.Loop && c.Length > 0)
        {
            // Moves the span into the clip's own time, then walks it pass by pass. With length 1,
            // from 0.9 to 2.2 gives 0.9 to 1, then 0 to 1, then 0 to 0.2; the later passes include
            // their start so that events at 0 fire.
            var loops = (int)MathF.Floor(from / c.Length);
            var a = from - loops * c.Length;
            var b = to - loops * c.Length;
            while (true)
            {
                FireRange(c, a, MathF.Min(b, c.Length), includeStart);
                includeStart = true;
                if (b <= c.Length || clip != c)
                    break;
                a = 0f;
                b -= c.Length;
            }
            return;
        }
        FireRange(c, from, to, includeStart);
    }

    private void FireRange(AnimationClip c, float from, float to, bool includeStart)
    {
        var events = c.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Open at the start and closed at the end: an event at 0.5 fires in the step 0.4 to
            // 0.5 and not again in 0.5 to 0.6.
            if ((e.Time > from || (includeStart && e.Time == from)) && e.Time <= to)
            {
                Dispatch(e);
                // A handler switched to another clip, so the remaining events of this one are
                // dropped.
                if (clip != c)
                    return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        EventFired?.Invoke(e);
        var components = SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimationEventReceiver receiver && components[i].IsActiveAndEnabled)
            {
                // A failing receiver is logged and the others still get the event, unless the
                // engine is set to rethrow.
                try
                {
                    receiver.OnAnimationEvent(e);
                }
                catch (Exception ex) when (!Engine.RethrowsComponentErrors)
                {
                    Log.Error($"{components[i]} failed on the animation event {e.Function}: {ex}");
                }
            }
        }
    }

    private void TakeTransition()
    {
        // No transition starts during a fade; triggers set meanwhile stay set and can be used once
        // it ends.
        if (previousClip != null || Controller == null)
            return;
        var transitions = Controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A transition without a From applies in any state except its own target, which would
            // otherwise keep restarting.
            if (t.From != null ? t.From != state : t.To == state)
                continue;
            // The share is not wrapped for looping clips, so an exit time of 1.5 means one and a
            // half passes.
            if (t.ExitTime is { } exit && NormalizedTime < exit)
                continue;
            var holds = true;
            foreach (var condition in t.Conditions)
            {
                var v = values.TryGetValue(condition.Parameter, out var b) && b;
                holds &= condition.Mode == ConditionMode.If ? v : !v;
            }
            if (!holds)
                continue;
            // Triggers are used up only by the transition taken, the first in list order that
            // holds; bools keep their value.
            foreach (var condition in t.Conditions)
            {
                if (Controller.Parameters.TryGetValue(condition.Parameter, out var type) && type == AnimatorParameterType.Trigger)
                    values[condition.Parameter] = false;
            }
            Enter(t.To, t.Duration, 0f);
            return;
        }
    }

    private void ApplyPose()
    {
        pose.Clear();
        if (previousClip != null)
        {
            Sample(previousClip, previousTime, pose);
            scratch.Clear();
            Sample(clip!, time, scratch);
            var w = fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            // At 0.1 s of a 0.4 s fade the weight is 0.25, so 10 towards 20 gives 12.5. A property
            // found in only one of the clips is written unblended. The second table is needed
            // because pose is changed while the new values are enumerated.
            foreach (var (key, target) in scratch)
            {
                pose[key] = pose.TryGetValue(key, out var source)
                    ? (source.Value + (target.Value - source.Value) * w, target.Property)
                    : target;
            }
        }
        else
        {
            Sample(clip!, time, pose);
        }
        foreach (var ((target, _), entry) in pose)
        {
            if (!target.IsDestroyed)
                entry.Property.Set(target, entry.Value);
        }
    }

    private void Sample(AnimationClip c, float t, Dictionary<(SceneObject, string), (float, AnimatedProperty)> into)
    {
        // Looping time wraps, while a clip that does not loop holds its last values after its end.
        var local = c.Loop && c.Length > 0 ? t % c.Length : MathF.Min(t, c.Length);
        var tracks = c.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Bind(track);
            if (target == null)
                continue;
            into[(target, track.Property.Name)] = (track.Curve.Evaluate(local), track.Property);
        }
    }

    private SceneObject? Bind(AnimationTrack track)
    {
        // A missing or destroyed target is looked up again on each sample, so an object that
        // appears later is picked up; the warning comes only on a track's first failed lookup.
        if (bindings.TryGetValue(track, out var bound) && bound is { IsDestroyed: false })
            return bound;
        var found = track.Path.Length == 0 ? SceneObject : SceneObject.FindPath(track.Path);
        if (found == null && !bindings.ContainsKey(track))
            Log.Warning($"The animator on {SceneObject.Name} finds nothing at \"{track.Path}\" to animate.");
        bindings[track] = found;
        return found;
    }
}
