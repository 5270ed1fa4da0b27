using System.Collections;

namespace Tessix.Engine;

/// <summary>
/// A component with an enabled flag and per-frame callbacks. <see cref="Start"/> runs once, before the
/// behaviour's first <see cref="Update"/> or <see cref="FixedUpdate"/>, and after every creation step of the
/// scene or template it came with. Only overridden callbacks are called; a behaviour that does not
/// override <see cref="Update"/> costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool IsStarted;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!IsDestroyed && SceneObject is { IsDestroyed: false } owner)
                owner.Host.Lifecycle.Refresh(this);
        }
    }

    public override bool EnabledSelf => enabled;

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    /// <summary>Called on every active behaviour when the application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on this behaviour after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        Host.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds: 0f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Host.DelayedCalls.Schedule(this, methodName, delaySeconds, MathF.Max(repeatSeconds, 1e-4f));

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => Host.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Host.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Host.DelayedCalls.IsPending(this, methodName);

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then continues on later frames as its
    /// yields say (null: next frame; <see cref="WaitForSeconds"/>; <see cref="WaitUntil"/>;
    /// <see cref="WaitForEndOfFrame"/>; another routine or enumerator: when that one ends).
    /// It stops when this behaviour's object is destroyed or deactivated.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>Starts the routine returned by the parameterless method <paramref name="methodName"/>.</summary>
    public Routine? StartRoutine(string methodName) => Host.Routines.Start(this, methodName);

    public void StopRoutine(Routine? routine) => Host.Routines.Stop(routine);

    public void StopRoutine(string methodName) => Host.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Host.Routines.StopAll(this);
}
