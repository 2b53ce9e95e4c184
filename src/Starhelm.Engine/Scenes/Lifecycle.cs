/*
 * Decides which component callbacks run and when, from one update list, one start queue and two
 * destroy queues. Wake and changes of enabled or active state lead to Enable and Disable, which
 * put a component on the update list and start queue or take it off the update list. RunStarts has
 * to come before RunUpdates in a frame, since updates skip whatever has not started. During a
 * step, destroy requests only mark and queue, and CommitDestroys tears down later. Callbacks can
 * re-enter these methods, so flags and lists change before the callback runs.
 */
using Starhelm.Engine.Core;

namespace Starhelm.Engine.Scenes;

/// <summary>
/// Drives the component lifecycle written on <see cref="Component"/>: wake, enable and disable, the start
/// pass, the update list, and destruction committed at one point of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    /// <summary>
    /// A null entry is a hole left by Disable; RunUpdates skips holes and removes them after its
    /// loop.
    /// </summary>
    private readonly List<Component?> updating = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<SceneObject> pendingDestroy = [];
    private readonly List<Component> pendingComponentDestroy = [];
    private bool updatingHasHoles;

    public Lifecycle(Engine engine) => this.engine = engine;

    public void Wake(Component component)
    {
        if (component.HasAwoken || component.IsDestroyed)
            return;
        // Set before the callback, so an Awake that switches Enabled off and on gets OnEnable at
        // once, and the Enable below then returns early.
        component.HasAwoken = true;
        Guard(component, Step.Awake);
        if (component.Enabled && !component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
            Enable(component);
    }

    public void ComponentEnabledChanged(Component component)
    {
        // A component that has not woken needs nothing here, because Wake reads Enabled itself.
        if (!component.HasAwoken || component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
            return;
        if (component.Enabled)
            Enable(component);
        else
            Disable(component);
    }

    /// <summary>An object became active or inactive in the hierarchy: wake, enable or disable its subtree.</summary>
    public void HierarchyActiveChanged(SceneObject root, bool active)
    {
        if (active)
            Activate(root);
        else
            Deactivate(root);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var list = obj.ComponentList;
        // Indexed with Count read each time, because a callback may add a component to this list,
        // which would make a foreach throw.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.HasAwoken)
                Wake(c);
            else if (c.Enabled)
                Enable(c);
        }
        var children = obj.ChildrenList;
        for (var i = 0; i < children.Count; i++)
            Activate(children[i]);
    }

    private void Deactivate(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            Disable(c);
            // A deactivated owner's tasks end for good; they do not come back on reactivation.
            engine.Tasks.StopAll(c);
        }
        var children = obj.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                Deactivate(children[i]);
        }
    }

    private void Enable(Component c)
    {
        if (c.IsEnabledCallbackActive)
            return;
        c.IsEnabledCallbackActive = true;
        engine.MarkLayoutChanged();
        updating.Add(c);
        // Disabling does not clear this entry, so off and on again before the start pass queues
        // the component twice; HasStarted stops the second Start.
        if (!c.HasStarted)
            pendingStart.Add(c);
        Guard(c, Step.OnEnable);
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledCallbackActive)
            return;
        c.IsEnabledCallbackActive = false;
        engine.MarkLayoutChanged();
        var index = updating.IndexOf(c);
        if (index >= 0)
        {
            // Removing here would shift the list under RunUpdates: in [A, B, C], A disabling
            // itself would move B to index 0 and the loop would go on to C.
            updating[index] = null;
            updatingHasHoles = true;
        }
        Guard(c, Step.OnDisable);
    }

    /// <summary>Start for every component enabled since the last pass, before the first update of the frame.</summary>
    public void RunStarts()
    {
        if (pendingStart.Count == 0)
            return;
        // Components enabled during these Start calls wait for the next frame.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            // A component skipped because it is disabled leaves the queue unstarted; its next
            // Enable queues it again.
            if (c.HasStarted || !c.IsEnabledCallbackActive || c.IsDestroyed)
                continue;
            c.HasStarted = true;
            Guard(c, Step.Start);
        }
    }

    public void RunUpdates()
    {
        // Fixed before the loop, so a component that switches itself off and on lands past the end
        // and is not updated twice in one pass.
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (c == null || !c.HasStarted || !c.IsEnabledCallbackActive || c.IsDestroyed)
                continue;
            Guard(c, Step.Update);
        }
        if (updatingHasHoles)
        {
            updating.RemoveAll(static c => c == null);
            updatingHasHoles = false;
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Marking takes effect at once: updates skip the tree from here on, while OnDisable and
        // OnDestroy wait for the commit.
        obj.MarkDestroyedTree();
        pendingDestroy.Add(obj);
        if (!engine.IsStepping)
            CommitDestroys();
    }

    public void RequestDestroy(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        pendingComponentDestroy.Add(component);
        if (!engine.IsStepping)
            CommitDestroys();
    }

    /// <summary>Ends everything asked to be destroyed during the frame.</summary>
    public void CommitDestroys()
    {
        // OnDisable and OnDestroy may ask for further destroys during a step, so this repeats
        // until both queues stay empty.
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var objects = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in objects)
            {
                Teardown(obj);
                obj.DetachAfterDestroy();
            }
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                Finish(c);
                c.SceneObject.RemoveComponentEntry(c);
            }
        }
    }

    /// <summary>Destroys a whole tree at once, outside of the frame (scene unload).</summary>
    public void DestroyNow(SceneObject obj)
    {
        obj.MarkDestroyedTree();
        Teardown(obj);
        obj.DetachAfterDestroy();
    }

    private void Teardown(SceneObject obj)
    {
        // Children end before their parent's components, over copies because callbacks may change
        // either list.
        foreach (var child in obj.ChildrenList.ToArray())
            Teardown(child);
        foreach (var c in obj.ComponentList.ToArray())
            Finish(c);
    }

    private void Finish(Component c)
    {
        Disable(c);
        engine.Tasks.StopAll(c);
        if (c.HasAwoken)
        {
            // Cleared first so that OnDestroy runs once, even when a component was queued by
            // itself and again with its object.
            c.HasAwoken = false;
            Guard(c, Step.OnDestroy);
        }
    }

    private enum Step
    {
        Awake,
        OnEnable,
        Start,
        Update,
        OnDisable,
        OnDestroy,
    }

    // One faulty component must not stop the frame for everybody else. A switch, not a delegate, so the
    // per-frame update allocates nothing.
    private void Guard(Component c, Step step)
    {
        // A callback that throws still counts as run, so a component whose Start failed goes on to
        // be updated. With RethrowsComponentErrors set, the exception passes to the caller
        // instead.
        try
        {
            switch (step)
            {
                case Step.Awake: c.CallAwake(); break;
                case Step.OnEnable: c.CallOnEnable(); break;
                case Step.Start: c.CallStart(); break;
                case Step.Update: c.CallUpdate(); break;
                case Step.OnDisable: c.CallOnDisable(); break;
                default: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e) when (!engine.RethrowsComponentErrors)
        {
            Log.Error($"{step} of {c.GetType().Name} on \"{c.SceneObject?.Name}\" failed: {e}");
        }
    }
}
