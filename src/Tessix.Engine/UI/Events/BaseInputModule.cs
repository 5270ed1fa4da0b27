using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// Turns devices into events. It sits on the event system's object; every update the event system calls
/// <see cref="UpdateModule"/> on each enabled module, picks the first that is supported and wants to be
/// active (<see cref="IsModuleSupported"/>, <see cref="ShouldActivateModule"/>), switching with
/// <see cref="DeactivateModule"/> and <see cref="ActivateModule"/>, and calls <see cref="Process"/> on it.
/// </summary>
public abstract class BaseInputModule : Behaviour
{
    private AxisEventData? axisEventData;
    private BaseEventData? baseEventData;
    private IUIInputSource? inputOverride;

    /// <summary>Scratch list for ray casts.</summary>
    protected List<RaycastResult> RaycastResultCache { get; } = [];

    public EventSystem EventSystem =>
        GetComponent<EventSystem>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs an EventSystem on the same object.");

    /// <summary>The device state this module reads: the one set here, else the host's installed source.</summary>
    public IUIInputSource? Input
    {
        get => inputOverride ?? UIInput.Get(Host);
        set => inputOverride = value;
    }

    /// <summary>Every frame on every enabled module, before one is chosen: track devices (the mouse position).</summary>
    public virtual void UpdateModule() { }

    /// <summary>Whether this module can run on this machine at all.</summary>
    public virtual bool IsModuleSupported() => true;

    /// <summary>Whether this module wants to take over this frame.</summary>
    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    public virtual void ActivateModule() { }

    public virtual void DeactivateModule() { }

    /// <summary>Once a frame while this module is the active one: send the events.</summary>
    public abstract void Process();

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>The first hit of a sorted list that still has an object and a ray caster.</summary>
    public static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (var candidate in candidates)
        {
            if (candidate.IsValid)
                return candidate;
        }
        return default;
    }

    /// <summary>The main direction of an axis vector, or none inside the dead zone.</summary>
    public static MoveDirection DetermineMoveDirection(float x, float y, float deadZone = 0.6f)
    {
        if (new Vector2(x, y).LengthSquared() < deadZone * deadZone)
            return MoveDirection.None;
        if (MathF.Abs(x) > MathF.Abs(y))
            return x > 0f ? MoveDirection.Right : MoveDirection.Left;
        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>The nearest object that both are in (or are), or null when they share no ancestor.</summary>
    public static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ta == tb)
                    return ta.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The module's axis record, refilled: the raw vector and its direction after <paramref name="moveDeadZone"/>.</summary>
    protected virtual AxisEventData GetAxisEventData(float x, float y, float moveDeadZone)
    {
        axisEventData ??= new AxisEventData(EventSystem);
        axisEventData.Reset();
        axisEventData.MoveVector = new Vector2(x, y);
        axisEventData.MoveDir = DetermineMoveDirection(x, y, moveDeadZone);
        return axisEventData;
    }

    protected virtual BaseEventData GetBaseEventData()
    {
        baseEventData ??= new BaseEventData(EventSystem);
        baseEventData.Reset();
        return baseEventData;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="newEnterTarget"/>: objects left behind, up to the common
    /// ancestor, are sent exit (innermost first); objects newly under the pointer are sent enter (innermost
    /// first); the common ancestors hear nothing. Null leaves everything.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnterTarget)
    {
        if (newEnterTarget is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            foreach (var hovered in data.Hovered.ToArray())
                ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnterTarget is null)
            {
                data.PointerEnter = null;
                return;
            }
            data.PointerEnter = null;
        }
        if (data.PointerEnter == newEnterTarget)
            return;

        var commonRoot = FindCommonRoot(data.PointerEnter, newEnterTarget);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (commonRoot is not null && t == commonRoot.Transform)
                    break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnterTarget;
        for (var t = newEnterTarget.Transform; t is not null; t = t.Parent)
        {
            if (commonRoot is not null && t == commonRoot.Transform)
                break;
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }
}
