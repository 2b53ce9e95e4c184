/*
 * Collects the data of a state machine through chained calls: State, Bool, Trigger and Transition
 * each change this same instance and return it. Names are compared ordinally, so "Idle" and "idle"
 * are two states. Nothing here plays a clip or checks that a transition's states and parameters
 * were added; readers look states up with TryGetState and walk Transitions and Parameters, which
 * are live views of the private collections.
 */
namespace Starhelm.Engine.Animation;

/// <summary>Named states with their clips, parameters and transitions: what an animator plays, built in code.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, (AnimationClip Clip, float Speed)> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> transitions = [];

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    /// <summary>The state entered first (the first one added unless set).</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyDictionary<string, AnimatorParameterType> Parameters => parameters;

    public AnimatorController State(string name, AnimationClip clip, float speed = 1f)
    {
        // Adding a name again replaces its clip and speed, but DefaultState keeps the first name
        // added.
        states[name] = (clip, speed);
        DefaultState ??= name;
        return this;
    }

    public AnimatorController Bool(string name)
    {
        // Bool and Trigger write to one dictionary, so the last call for a name decides its type.
        parameters[name] = AnimatorParameterType.Bool;
        return this;
    }

    public AnimatorController Trigger(string name)
    {
        parameters[name] = AnimatorParameterType.Trigger;
        return this;
    }

    public AnimatorController Transition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public bool TryGetState(string name, out AnimationClip clip, out float speed)
    {
        if (states.TryGetValue(name, out var s))
        {
            clip = s.Clip;
            speed = s.Speed;
            return true;
        }
        // The clip is null here despite its non-nullable type, so callers must test the result
        // first.
        clip = null!;
        speed = 1f;
        return false;
    }
}
