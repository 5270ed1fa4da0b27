/*
 * Both signals feed one event, which a frame loop can poll through StopRequested or sleep on
 * through Wait, so a signal also cuts a sleep short.
 */
using System.Runtime.InteropServices;

namespace Tessix.Engine.Raylib.Shell;

/// <summary>Turns Ctrl+C and SIGTERM into a polite request to stop after the current frame.</summary>
public sealed class StopSignals : IDisposable
{
    private readonly ManualResetEventSlim stop = new();
    private readonly PosixSignalRegistration? terminate;
    private readonly PosixSignalRegistration? interrupt;

    public StopSignals()
    {
        terminate = Register(PosixSignal.SIGTERM);
        interrupt = Register(PosixSignal.SIGINT);
    }

    public bool StopRequested => stop.IsSet;

    public string? Reason { get; private set; }

    public void Wait(TimeSpan timeout) => stop.Wait(timeout);

    private PosixSignalRegistration? Register(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // Cancelling the default handling keeps the process alive to finish its frame.
                context.Cancel = true;
                // The first signal names the reason, stored before the event is set so whoever
                // sees the stop finds it.
                Reason ??= signal.ToString();
                stop.Set();
            });
        }
        catch (PlatformNotSupportedException)
        {
            // Without support for this signal the field stays null and Dispose skips it.
            return null;
        }
    }

    public void Dispose()
    {
        terminate?.Dispose();
        interrupt?.Dispose();
    }
}
