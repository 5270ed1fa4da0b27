/*
 * Decides when components wake, enable, disable and start, and which behaviours receive per-frame
 * calls. State changes go through Refresh, which compares a component's recorded state with its
 * object's active state and raises the callbacks that are due. Enabling a behaviour puts it in the
 * run lists for the callbacks its type overrides and, if it has not started, in the start queue;
 * RunStarts must mark it started before Run will call it. While a defer scope is open, newly
 * registered objects wait in a list and wake when the outermost scope closes. Callback exceptions
 * are logged, so the remaining components still get their turn.
 */
using System.Buffers;

namespace Tessix.Engine;

/// <summary>
/// Runs one host's component lifecycle: waking, enabling and disabling as objects activate, start steps,
/// and the per-frame callbacks of behaviours.
/// </summary>
internal sealed class Lifecycle(EngineHost host)
{
    private readonly RunList updates = new(static b => ref b.UpdateSlot);
    private readonly RunList fixedUpdates = new(static b => ref b.FixedUpdateSlot);
    private readonly RunList lateUpdates = new(static b => ref b.LateUpdateSlot);
    private readonly List<Behaviour> startQueue = [];
    private readonly List<SceneObject> awaitingBuild = [];
    /// <summary>
    /// Number of open defer scopes. Closing an inner one takes it from 2 to 1 and wakes nothing;
    /// closing the outer one takes it to 0 and wakes the waiting objects.
    /// </summary>
    private int deferDepth;

    public int UpdatingCount => updates.Count;

    /// <summary>
    /// While the returned scope is open, new objects do not wake: a template or scene builder first sets
    /// every field, then all of its objects wake together when the outermost scope closes.
    /// </summary>
    public DeferScope DeferWaking()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    public bool IsDeferring => deferDepth > 0;

    public void AwaitBuild(SceneObject sceneObject)
    {
        sceneObject.AwaitingBuild = true;
        awaitingBuild.Add(sceneObject);
    }

    private void EndDefer()
    {
        if (--deferDepth > 0)
            return;
        // Copied and cleared first, because the callbacks below may open a new scope that fills
        // the list again. The flags are then cleared for the whole batch before any callback, so
        // an Awake that touches another new object finds it ready to refresh.
        var built = awaitingBuild.ToArray();
        awaitingBuild.Clear();
        foreach (var sceneObject in built)
            sceneObject.AwaitingBuild = false;
        foreach (var sceneObject in built)
        {
            if (!sceneObject.IsDestroyed)
                RefreshComponents(sceneObject);
        }
    }

    /// <summary>Brings one component's awake and enabled state in line with its object and flag.</summary>
    public void Refresh(Component component)
    {
        if (component.IsDestroyed)
            return;
        var sceneObject = component.SceneObject;
        if (sceneObject.AwaitingBuild || sceneObject.IsDestroyed)
            return;
        var active = sceneObject.ActiveInHierarchy;
        if (active && !component.IsAwake)
        {
            // Set before the call so that a nested Refresh from inside Awake does not run Awake
            // twice. Awake may also destroy the component or deactivate the object, hence the
            // check after it.
            component.IsAwake = true;
            Guard(component, "Awake", static c => c.RunAwake());
            if (component.IsDestroyed || !sceneObject.ActiveInHierarchy)
                return;
        }
        var shouldBeEnabled = active && component.EnabledSelf;
        if (shouldBeEnabled && !component.IsEnabledInEffect)
        {
            // State and registration come before the callback, so an OnEnable that disables its
            // own component has something to undo.
            component.IsEnabledInEffect = true;
            if (component is Behaviour behaviour)
                Register(behaviour);
            Guard(component, "OnEnable", static c => c.RunOnEnable());
        }
        else if (!shouldBeEnabled && component.IsEnabledInEffect)
        {
            Disable(component);
        }
        // Routines stop here when the object is inactive; clearing only the component's own
        // enabled flag does not stop them.
        if (!active && component is Behaviour inactive)
            host.Routines.StopAll(inactive);
    }

    /// <summary>Refreshes every component of an object and its descendants, parents first.</summary>
    public void RefreshHierarchy(SceneObject sceneObject)
    {
        RefreshComponents(sceneObject);
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            RefreshHierarchy(children[i].SceneObject);
    }

    public void Disable(Component component)
    {
        if (!component.IsEnabledInEffect)
            return;
        component.IsEnabledInEffect = false;
        if (component is Behaviour behaviour)
            Unregister(behaviour);
        Guard(component, "OnDisable", static c => c.RunOnDisable());
    }

    public void Destroyed(Component component)
    {
        if (component is Behaviour behaviour)
        {
            // Disable has normally done this already, but a callback may have enabled the
            // behaviour again before it was marked destroyed. RunList.Remove ignores a behaviour
            // that is not listed.
            Unregister(behaviour);
            host.Routines.StopAll(behaviour);
            host.DelayedCalls.RemoveOwner(behaviour);
        }
    }

    public void RunStarts()
    {
        // The count is read on each step: if the queue holds A and B and A's Start enables a new
        // C, C is appended and starts in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            // Cleared before the test, so a behaviour that is skipped because it is disabled can
            // be queued again by Register when it is next enabled.
            behaviour.StartQueued = false;
            if (behaviour.IsStarted || !behaviour.IsActiveAndEnabled)
                continue;
            behaviour.IsStarted = true;
            Guard(behaviour, "Start", static c => ((Behaviour)c).RunStart());
        }
        startQueue.Clear();
    }

    public void RunFixedUpdates(IFrameProfiler? profiler) => Run(fixedUpdates, "FixedUpdate", static b => b.RunFixedUpdate(), FrameStage.FixedUpdate, profiler);

    public void RunUpdates(IFrameProfiler? profiler) => Run(updates, "Update", static b => b.RunUpdate(), FrameStage.Update, profiler);

    public void RunLateUpdates(IFrameProfiler? profiler) => Run(lateUpdates, "LateUpdate", static b => b.RunLateUpdate(), FrameStage.LateUpdate, profiler);

    private void Run(RunList list, string step, Action<Behaviour> call, FrameStage stage, IFrameProfiler? profiler)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var behaviour = list[i];
            // A null entry is a hole left by a behaviour removed during the pass; one enabled
            // during the pass but not yet started is skipped too.
            if (behaviour is not { IsStarted: true })
                continue;
            var started = ProfileMark.Start(profiler);
            try
            {
                call(behaviour);
            }
            catch (Exception exception)
            {
                Report(behaviour, step, exception);
            }
            started.End(profiler, stage, behaviour.GetType());
        }
        // Compacting moves entries to new indices, so it has to wait until the loop is done.
        list.Compact();
    }

    private void RefreshComponents(SceneObject sceneObject)
    {
        // Callbacks may add components to this object; those refresh themselves when added. The snapshot is
        // rented: objects that are shown and hidden every frame must not leave an array behind each time.
        var components = sceneObject.Components;
        var count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            // A rented array may be longer than asked for, so the loops stop at the count and not
            // at the array's length.
            for (var i = 0; i < count; i++)
                snapshot[i] = components[i];
            for (var i = 0; i < count; i++)
                Refresh(snapshot[i]);
        }
        finally
        {
            // Without this the shared pool would keep references to destroyed components.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    private void Register(Behaviour behaviour)
    {
        // A type that overrides Update and LateUpdate has flags 1 | 4 = 5 and joins two lists. The
        // start queue is filled whatever the flags are.
        var flags = LifecycleFlagsOf.Get(behaviour.GetType());
        if ((flags & LifecycleFlags.Update) != 0) updates.Add(behaviour);
        if ((flags & LifecycleFlags.FixedUpdate) != 0) fixedUpdates.Add(behaviour);
        if ((flags & LifecycleFlags.LateUpdate) != 0) lateUpdates.Add(behaviour);
        if (!behaviour.IsStarted && !behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            startQueue.Add(behaviour);
        }
    }

    private void Unregister(Behaviour behaviour)
    {
        updates.Remove(behaviour);
        fixedUpdates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
    }

    private void Guard(Component component, string step, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception exception)
        {
            Report(component, step, exception);
        }
    }

    private void Report(Component component, string step, Exception exception) =>
        host.Log.Write(LogLevel.Error, $"{component.GetType().Name}.{step} on '{component.SceneObject.Name}' failed: {exception}");

    public readonly struct DeferScope(Lifecycle lifecycle) : IDisposable
    {
        public void Dispose() => lifecycle.EndDefer();
    }
}
