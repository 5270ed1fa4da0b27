using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Tessix.Rooms.Server;

/// <summary>
/// The transport's own log, written through the server's log at most a few lines a second, one line each: whatever
/// a flood provokes in the transport shows as a count, not as thousands of lines and stack traces. The transport has
/// one logger per process, so the program that composes the server installs it (<see cref="Install"/>).
/// </summary>
internal sealed class TransportLogger : INetLogger
{
    private readonly ILogger logger;
    private readonly LogLimiter limiter = new(5);

    public TransportLogger(ILogger logger)
    {
        this.logger = logger;
    }

    /// <summary>Sends the transport's log of this process to <paramref name="loggerFactory"/>.</summary>
    public static void Install(ILoggerFactory loggerFactory) =>
        NetDebug.Logger = new TransportLogger(loggerFactory.CreateLogger("Tessix.Rooms.Transport"));

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!limiter.TryLog(out var suppressed))
        {
            return;
        }

        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);

        // An exception's text comes with its stack trace; its first line says what happened.
        var newline = text.IndexOf('\n');
        if (newline >= 0)
        {
            text = text[..newline].TrimEnd('\r');
        }

        var logLevel = level switch
        {
            NetLogLevel.Error => LogLevel.Error,
            NetLogLevel.Warning => LogLevel.Warning,
            NetLogLevel.Info => LogLevel.Information,
            _ => LogLevel.Debug,
        };
        logger.Log(logLevel, "Transport: {Text}{Suppressed}", text,
            suppressed > 0 ? $" ({suppressed} more transport lines held back)" : string.Empty);
    }
}
