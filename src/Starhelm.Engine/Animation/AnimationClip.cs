using Starhelm.Engine.Maths;

namespace Starhelm.Engine.Animation;

/// <summary>An animation built in code: property tracks over time and timed events. Data only; an animator plays it.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<AnimationEvent> events = [];
    private float length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    /// <summary>Seconds: the last key of any track or the last event, unless set longer.</summary>
    public float Length
    {
        get => length;
        set => length = MathF.Max(length, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Track(string path, AnimatedProperty property, ValueCurve curve)
    {
        tracks.Add(new AnimationTrack(path, property, curve));
        if (curve.Keys.Count > 0)
            Length = curve.Keys[^1].Time;
        return this;
    }

    /// <summary>A straight change of a property from one value to another between two times.</summary>
    public AnimationClip Linear(string path, AnimatedProperty property, float fromTime, float fromValue, float toTime, float toValue) =>
        Track(path, property, ValueCurve.Linear(fromTime, fromValue, toTime, toValue));

    public AnimationClip Event(float time, string function, string parameter = "")
    {
        var e = new AnimationEvent(time, function, parameter);
        var at = events.FindLastIndex(x => x.Time <= time) + 1;
        events.Insert(at, e);
        Length = time;
        return this;
    }

    public override string ToString() => Name;
}
