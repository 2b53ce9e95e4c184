using Starhelm.Engine.Scenes;

namespace Starhelm.Util;

/// <summary>A component of which each scene has at most one; the last one created wins.</summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake() => Instance = (T)this;

    // Only the current instance clears the slot, so destroying an older one never orphans the newer.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    internal static void ResetForTests() => Instance = null;
}
