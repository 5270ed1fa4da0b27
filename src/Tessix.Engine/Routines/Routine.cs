using System.Collections;

namespace Tessix.Engine;

/// <summary>A running routine started by a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal float ResumeAt;
    internal int ResumeFrame;
    internal CustomWait? Custom;
    internal Routine? Awaited;

    internal Routine(Behaviour owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        Stack.Add(body);
    }

    public Behaviour Owner { get; }

    /// <summary>The method name it was started by, if any.</summary>
    public string? MethodName { get; }

    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        RealtimeSeconds,
        EndOfFrame,
        Custom,
        Routine,
    }
}
