/*
 * Routes each message to the log of the host that is current at the call. With no current host the
 * text goes to standard error instead, so it enters no LogBuffer and raises no count.
 */
namespace Tessix.Engine;

/// <summary>The log of the current host.</summary>
public static class Log
{
    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    private static void Write(LogLevel level, string text)
    {
        var host = EngineHost.CurrentOrNull;
        if (host is null)
            Console.Error.WriteLine($"[no host] {level}: {text}");
        else
            host.Log.Write(level, text);
    }
}
