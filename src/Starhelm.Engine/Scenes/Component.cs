using Starhelm.Engine.Tasks;

namespace Starhelm.Engine.Scenes;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
///
/// Lifecycle, in this order, and nowhere else:
/// 1. <see cref="Awake"/> once, when the component is added to an object that is active in the hierarchy, or
///    later when that object first becomes active. Then <see cref="OnEnable"/> if the component is enabled.
/// 2. <see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component's effective state changes (its own
///    <see cref="Enabled"/> flag, or its object becoming active or inactive in the hierarchy).
/// 3. <see cref="Start"/> once, at the start of the first frame step in which the component is enabled and
///    active, before any <see cref="Update"/> of that frame. A component added during a frame starts next frame.
/// 4. <see cref="Update"/> every frame while enabled and active.
/// 5. On destruction (committed at the end of the frame in which it was asked for): <see cref="OnDisable"/> if
///    it was enabled and active, then <see cref="OnDestroy"/> if it had woken.
/// Frame tasks owned by the component end when it is destroyed or its object is deactivated.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Engine Engine => SceneObject.Engine;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The frame time of the current step, in seconds.</summary>
    public float DeltaTime => SceneObject.Engine.FrameTime;

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledCallbackActive { get; set; }

    /// <summary>True once destruction was asked for (the object or this component).</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            SceneObject?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a frame task owned by this component; its first step runs before this call returns.</summary>
    public FrameTask StartTask(IEnumerator<object?> routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(FrameTask task) => task.Stop();

    /// <summary>Stops every running task of this component.</summary>
    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
