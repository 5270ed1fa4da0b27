/*
 * Records engine callbacks as plain strings, so tests can compare their order with an expected
 * list. The overrides, Ping and the Countdown coroutine all go through Write and do nothing else,
 * so the probe does not disturb what it watches.
 */
using System.Collections;

namespace Tessix.Engine.Tests.Objects;

/// <summary>Writes every lifecycle call into its host's journal as "objectName.Step".</summary>
public class LifecycleProbe : Behaviour
{
    /// <summary>
    /// The factory makes a new list for each host, so tests with their own hosts never mix entries.
    /// </summary>
    public static readonly HostLocal<List<string>> Journal = new(() => []);

    /// <summary>
    /// Uses the component's own Host, not the current one, so an entry lands in the right journal
    /// whichever host is current.
    /// </summary>
    private void Write(string step) => Journal.Get(Host).Add($"{Name}.{step}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void OnDisable() => Write("OnDisable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDestroy() => Write("OnDestroy");

    public void Ping() => Write("Ping");

    /// <summary>
    /// The three entries are parted by two different waits: a single frame, then half a second.
    /// </summary>
    public IEnumerator Countdown()
    {
        Write("Countdown.0");
        yield return null;
        Write("Countdown.1");
        yield return new WaitForSeconds(0.5f);
        Write("Countdown.2");
    }
}
