using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;

namespace Starhelm.Util;

/// <summary>
/// A component of which the application has exactly one: found in the loaded scenes or created on demand (and
/// then kept across scene loads). Once destroyed, no instance is handed out again for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
                return null;
            lock (_lock)
            {
                var engine = Starhelm.Engine.Engine.Current;
                if (_instance == null && engine != null)
                {
                    var found = engine.ActiveScene.FindAll<T>().Concat(engine.KeptScene.FindAll<T>()).ToList();
                    if (found.Count > 0)
                        _instance = found[0];
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }
                }
                if (_instance == null && engine != null)
                {
                    var holder = new SceneObject("(singleton) " + typeof(T).Name, engine.ActiveScene);
                    holder.DontDestroyOnLoad();
                    _instance = holder.AddComponent<T>();
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        _instance = null;
        applicationIsQuitting = true;
    }

    /// <summary>Forgets the instance and the quitting flag (tests only).</summary>
    internal static void ResetForTests()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
