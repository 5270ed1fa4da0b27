using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Tessix.Engine;
using Tessix.Rooms.Server;

namespace Tessix.Testing;

/// <summary>
/// What every test rig does the same way: an optional room server on a loopback port the system picks, headless
/// hosts and other parts stepped in turn on the test's thread, waits that step simulated time until a condition
/// holds, and one clean-up that fails the test when a host logged an error the test did not declare.
/// </summary>
public abstract class Rig : IDisposable
{
    /// <summary>One simulated frame, as every host is stepped.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>How long a wait may take on the wall clock before it gives up: only a guard against a hang.</summary>
    public const double DefaultTimeoutSeconds = 15;

    private readonly List<Part> parts = [];
    private readonly List<string> expectedErrors = [];
    private readonly List<LoggedError> errors = [];
    private bool failed;
    private bool disposed;
    private int testThread = Environment.CurrentManagedThreadId;

    protected Rig(RoomServer? server = null)
    {
        Server = server;
        Server?.Start();
        AppDomain.CurrentDomain.FirstChanceException += NoteFailedAssertion;
    }

    /// <summary>The room server, ticked first in every step; null for a rig without one.</summary>
    public RoomServer? Server { get; }

    /// <summary>The hosts still open, in the order they were added (and are stepped).</summary>
    public IEnumerable<EngineHost> Hosts => parts.Select(p => p.Host).OfType<EngineHost>();

    /// <summary>Every error the rig's hosts logged so far, expected or not.</summary>
    public IReadOnlyList<LoggedError> Errors
    {
        get { lock (errors) return errors.ToArray(); }
    }

    /// <summary>Declares that an error whose text contains <paramref name="fragment"/> is part of the test, not a fault.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    /// <summary>One frame: the server's tick, then each part (hosts step <see cref="FrameSeconds"/>) in the order added.</summary>
    public void Step()
    {
        testThread = Environment.CurrentManagedThreadId;
        Server?.Tick();
        for (var i = 0; i < parts.Count; i++)
            parts[i].Step();
        Thread.Yield();
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; <paramref name="what"/> names it in the timeout's message.</summary>
    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                failed = true;
                var logged = UnexpectedErrors();
                throw new TimeoutException($"Timed out after {timeoutSeconds} s waiting until: {what}" +
                    (logged.Count == 0 ? "" : $"; errors logged meanwhile:\n{string.Join("\n", logged)}"));
            }
            Step();
        }
    }

    /// <summary>Steps for a while so that anything in flight arrives, for checks that something did not happen.</summary>
    public void Settle(int frames = 30) => Steps(frames);

    /// <summary>Closes every part and the server, then fails when a host logged an error that was not expected.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        AppDomain.CurrentDomain.FirstChanceException -= NoteFailedAssertion;
        foreach (var part in parts)
            part.Owned?.Dispose();
        parts.Clear();
        Server?.Dispose();
        GC.SuppressFinalize(this);

        // A test that already failed (a wait timed out, an assertion failed) keeps its own message.
        var unexpected = UnexpectedErrors();
        if (!failed && unexpected.Count > 0)
            throw new UnexpectedErrorException(unexpected);
    }

    /// <summary>
    /// A headless host stepped with the rig and watched for errors, with a preferences file of its own unless
    /// <paramref name="preferencesPath"/> names one (a game started again over an earlier one's preferences).
    /// </summary>
    protected EngineHost CreateHost(string name, int randomSeed, string? preferencesPath = null)
    {
        var host = new EngineHost(new HostOptions
        {
            Name = name,
            PreferencesPath = preferencesPath ?? Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = randomSeed,
        });
        host.Log.Logged += entry =>
        {
            if (entry.Level == LogLevel.Error)
                lock (errors) errors.Add(new LoggedError(name, entry.Text));
        };
        parts.Add(new Part(() => host.Step(FrameSeconds), host, host));
        return host;
    }

    /// <summary>Something else serviced in every step after what was added before it (a bare client), closed with the rig.</summary>
    public void Attach(Action step, IDisposable owned) => parts.Add(new Part(step, owned, null));

    /// <summary>Closes a host now, as if its program ended; it is no longer stepped.</summary>
    protected void CloseHost(EngineHost host)
    {
        var index = parts.FindIndex(p => p.Host == host);
        if (index < 0)
            throw new InvalidOperationException($"Host '{host.Options.Name}' is not open in this rig");
        parts.RemoveAt(index);
        host.Dispose();
    }

    private void NoteFailedAssertion(object? sender, FirstChanceExceptionEventArgs args)
    {
        if (Environment.CurrentManagedThreadId == testThread && args.Exception.GetType().Namespace == "Xunit.Sdk")
            failed = true;
    }

    private List<LoggedError> UnexpectedErrors()
    {
        lock (errors)
            return errors.Where(e => !expectedErrors.Any(f => e.Text.Contains(f, StringComparison.Ordinal))).ToList();
    }

    private sealed record Part(Action Step, IDisposable? Owned, EngineHost? Host);
}
