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
        """;

    public RunOptions Run { get; init; } = new();

    /// <summary>The room server from --server; null means the embedded one on loopback.</summary>
    public string? ServerHost { get; init; }

    public int ServerPort { get; init; } = 5055;

    /// <summary>Reads the arguments; a mistake gives a <see cref="FormatException"/> that says which.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (options.Run.Read(args, ref i) is { } run)
            {
                options = options with { Run = run };
                continue;
            }
            options = arg switch
            {
                "--server" => WithServer(options, arg, RunOptions.Value(args, ref i)),
                // The headset's own settings, read by HeadsetOptions.
                "--headset" or "--name" => Skip(args, ref i, options),
                "--left-handed" => options,
                _ when arg.StartsWith("--headset=", StringComparison.Ordinal) || arg.StartsWith("--name=", StringComparison.Ordinal) => options,
                _ => throw new FormatException($"Unknown option '{arg}'."),
            };
        }
        options.Run.Check();
        return options;
    }

    private static AppOptions WithServer(AppOptions options, string name, string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw new FormatException($"Option '{name}' needs HOST:PORT with a port from 1 to 65535, not '{text}'.");
        return options with { ServerHost = text[..colon], ServerPort = port };
    }

    private static AppOptions Skip(IReadOnlyList<string> args, ref int i, AppOptions options)
    {
        RunOptions.Value(args, ref i);
        return options;
    }
}
