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
/// 5. On destruction: <see cref="OnDisable"/> if it was enabled and active, then <see cref="OnDestroy"/> if it
///    had woken. Asked for during a frame, destruction waits for the frame's commit (below); outside, at once.
/// Frame tasks owned by the component end when it is destroyed or its object is deactivated.
///
/// One frame (<see cref="Engine.Step"/>), in this order:
/// 1. input: the frame's touches and keys become readable;
/// 2. queued actions (<see cref="Engine.RunOnNextFrame"/>);
/// 3. <see cref="Start"/> of every component enabled since the last frame;
/// 4. <see cref="Update"/> of every active component;
/// 5. frame tasks whose wait is over resume;
/// 6. layout: every active transform is placed;
/// 7. pointer dispatch (<see cref="Engine.AfterLayout"/>): down, up, click, drag and hover handlers;
/// 8. commit of destroys asked for in steps 2 to 7;
/// 9. layout again if anything changed since step 6 (a handler ran, objects were added, moved, shown or removed),
///    so what a click changed is drawn in place;
/// 10. the draw list, in draw order;
/// 11. a scene load asked for anywhere in the frame is built now, after the draw list: this frame draws the old
///    scene laid out, the next frame starts and draws the new one.
/// Structural changes therefore take effect at steps 8 and 11 only; a scene load outside a frame happens at once.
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
