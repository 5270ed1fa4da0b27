/*
 * Turns the command line into one immutable record that Program hands to the headless or window
 * run. Parse walks the arguments once with a shared index: RunOptions gets first try at each, then
 * the switch here takes the game's own options, each building a changed copy of the record.
 * Helpers that need a value move the index past it. Headset options are accepted but not stored,
 * because HeadsetOptions.Parse reads the same arguments separately. Malformed input ends in a
 * FormatException, which Program prints with Usage.
 */
using System.Globalization;
using Tessix.Engine.Raylib.Shell;

namespace Tessix.App;

/// <summary>The command line.</summary>
internal sealed record AppOptions
{
    public const string Usage = """
        Usage: Tessix.App [options]
        """ + "\n" + RunOptions.Usage + "\n" + """
          --headset go|gear|rift|daydream   the emulated headset (default go)
          --name NAME              the platform service's logged-in user (the player name)
          --left-handed            the hand controller starts in the left hand
          --server HOST:PORT       the room server for online play (default: one on this machine, started if none runs)
          --local-port N           the port of the room server on this machine, started or joined when --server is not given (default 5055)
          --kill-limit N           the kills that win a match this game hosts, in DM and in TDM (default 10 in DM, 20 in TDM)
          --bench-match FRAMES     offline against five armed bots: measure FRAMES frames of the arena and their stages, quit
          --startup-times          print where the launch went (runtime, window, content, first frame), in seconds from the process's start
        """;

    public RunOptions Run { get; init; } = new();

    /// <summary>The room server from --server; null means the embedded one on loopback.</summary>
    public string? ServerHost { get; init; }

    /// <summary>
    /// Serves both cases: the remote port when ServerHost is set, otherwise the port GameStart
    /// gives to the local server launcher.
    /// </summary>
    public int ServerPort { get; init; } = 5055;

    /// <summary>From --kill-limit: the kill limit of the matches this game hosts; null keeps the game's defaults.</summary>
    public int? KillLimit { get; init; }

    public bool StartupTimes { get; init; }

    /// <summary>
    /// Null means no match bench. A value adds MatchBench to the window run, and if no frame rate
    /// was given it also sets the target rate to 0 instead of the display's refresh.
    /// </summary>
    public int? BenchMatchFrames { get; init; }

    /// <summary>Reads the arguments; a mistake gives a <see cref="FormatException"/> that says which.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // An argument that RunOptions recognises never reaches the switch, so a game option
            // with the same name would be dead.
            if (options.Run.Read(args, ref i) is { } run)
            {
                options = options with { Run = run };
                continue;
            }
            // The last of --server and --local-port wins, since both write host and port:
            // "--server host:6000 --local-port 5060" leaves a null host and port 5060.
            options = arg switch
            {
                "--server" => WithServer(options, arg, RunOptions.Value(args, ref i)),
                "--local-port" => options with { ServerHost = null, ServerPort = Number(arg, RunOptions.Value(args, ref i), 1, 65535) },
                "--kill-limit" => options with { KillLimit = Number(arg, RunOptions.Value(args, ref i), 1, 999) },
                // The headset's own settings, read by HeadsetOptions.
                "--headset" or "--name" => Skip(args, ref i, options),
                "--left-handed" => options,
                "--startup-times" => options with { StartupTimes = true },
                "--bench-match" => options with { BenchMatchFrames = int.Parse(RunOptions.Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture) },
                _ when arg.StartsWith("--headset=", StringComparison.Ordinal) || arg.StartsWith("--name=", StringComparison.Ordinal) => options,
                _ => throw new FormatException($"Unknown option '{arg}'."),
            };
        }
        // Runs after the loop so that it sees the final values, whatever order the options came
        // in.
        options.Run.Check();
        return options;
    }

    /// <summary>
    /// Splits at the last colon: "host:6000" has it at index 4, giving "host" and 6000. An index of
    /// 0 or -1 means an empty host or no colon, and both are refused.
    /// </summary>
    private static AppOptions WithServer(AppOptions options, string name, string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new FormatException($"Option '{name}' needs HOST:PORT with a port from 1 to 65535, not '{text}'.");
        return options with { ServerHost = text[..colon], ServerPort = port };
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so signs and spaces fail, and a number too big for int
    /// makes TryParse return false instead of overflowing.
    /// </summary>
    private static int Number(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new FormatException($"Option '{name}' needs a whole number from {min} to {max}, not '{text}'.");
        return value;
    }

    /// <summary>
    /// Called for its effect on the index: without it, the "go" of "--headset go" would be read
    /// next and rejected as an unknown option.
    /// </summary>
    private static AppOptions Skip(IReadOnlyList<string> args, ref int i, AppOptions options)
    {
        RunOptions.Value(args, ref i);
        return options;
    }
}
