using System.Globalization;

namespace Tessix.App;

/// <summary>The command line.</summary>
internal sealed record AppOptions
{
    public const string Usage = """
        Usage: Tessix.App [options]
          --headless               no window: run in real time until Ctrl+C or SIGTERM
          --demo                   the backend's test room
          --bench-scene            300 boxes, 12 bodies and 6 canvases (frame-time measurement)
          --repaint-every-frame    with --bench-scene: one canvas changes every frame
          --no-msaa                no multisampling (much faster under software GL)
          --bench FRAMES           measure FRAMES frames after a warm-up, print the numbers, quit
          --screenshot PATH        write a PNG of the window before quitting (needs --quit-after-frames)
          --screenshot-factor N    screenshot at N times the window's resolution (default 1)
          --quit-after-frames N    quit after N frames
          --fps N                  frame rate to hold (default 90; 0 = unlimited)
          --no-audio               do not open the sound device
          --stats                  show the frame-time read-out (F3 toggles it)
          --headset go|gear|rift|daydream   the emulated headset (default go)
          --name NAME              the platform service's logged-in user (the player name)
          --left-handed            the hand controller starts in the left hand
          --server HOST:PORT       the room server for online play (default: one on this machine, started if none runs)
          --help                   this text
        """;

    public bool Headless { get; init; }

    public bool Demo { get; init; }

    public bool BenchScene { get; init; }

    public bool RepaintEveryFrame { get; init; }

    public bool NoMultisampling { get; init; }

    public int? BenchFrames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int ScreenshotFactor { get; init; } = 1;

    public int? QuitAfterFrames { get; init; }

    public int? FramesPerSecond { get; init; }

    public bool NoAudio { get; init; }

    public bool Stats { get; init; }

    public bool Help { get; init; }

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
            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--demo" => options with { Demo = true },
                "--bench-scene" => options with { BenchScene = true },
                "--repaint-every-frame" => options with { RepaintEveryFrame = true },
                "--no-msaa" => options with { NoMultisampling = true },
                "--bench" => options with { BenchFrames = Count(args, ref i, 1, 1_000_000) },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--screenshot-factor" => options with { ScreenshotFactor = Count(args, ref i, 1, 8) },
                "--quit-after-frames" => options with { QuitAfterFrames = Count(args, ref i, 1, int.MaxValue) },
                "--fps" => options with { FramesPerSecond = Count(args, ref i, 0, 1000) },
                "--no-audio" => options with { NoAudio = true },
                "--stats" => options with { Stats = true },
                "--help" or "-h" => options with { Help = true },
                "--server" => WithServer(options, args[i], Value(args, ref i)),
                // The headset's own settings, read by HeadsetOptions.
                "--headset" or "--name" => Skip(args, ref i, options),
                "--left-handed" => options,
                _ when arg.StartsWith("--headset=", StringComparison.Ordinal) || arg.StartsWith("--name=", StringComparison.Ordinal) => options,
                _ => throw new FormatException($"Unknown option '{arg}'."),
            };
        }
        if (options.Demo && options.BenchScene)
            throw new FormatException("Choose one of --demo and --bench-scene.");
        if (options.ScreenshotPath is not null && options.QuitAfterFrames is null)
            throw new FormatException("--screenshot needs --quit-after-frames to say when.");
        if (options.Headless && options.ScreenshotPath is not null)
            throw new FormatException("--screenshot needs a window; it cannot go with --headless.");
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
        Value(args, ref i);
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"Option '{args[i]}' needs a value.");
        return args[++i];
    }

    private static int Count(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        var name = args[i];
        var text = Value(args, ref i);
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new FormatException($"Option '{name}' needs a whole number from {min} to {max}, not '{text}'.");
        return value;
    }
}
