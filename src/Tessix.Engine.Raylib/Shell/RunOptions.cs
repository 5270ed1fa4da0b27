using System.Globalization;

namespace Tessix.Engine.Raylib.Shell;

/// <summary>The command-line options every desktop program of ours shares: how it runs, captures and measures.</summary>
public sealed record RunOptions
{
    public const string Usage = """
          --headless               no window: run in real time until Ctrl+C or SIGTERM
          --no-msaa                no multisampling (software GL never multisamples)
          --bench FRAMES           measure FRAMES frames after a warm-up, print the numbers, quit
          --screenshot PATH        write a PNG of the window before quitting (at --quit-after-frames, or on Ctrl+C or SIGTERM)
          --screenshot-factor N    screenshot at N times the window's resolution (default 1)
          --quit-after-frames N    quit after N frames
          --fps N                  frame rate to hold (default: the display's refresh, 90 where it is unknown; 0 = unlimited)
          --no-audio               do not open the sound device
          --stats                  show the frame-time read-out (F3 toggles it)
          --help                   this text
        """;

    public bool Headless { get; init; }

    public bool NoMultisampling { get; init; }

    public int? BenchFrames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int ScreenshotFactor { get; init; } = 1;

    public int? QuitAfterFrames { get; init; }

    public int? FramesPerSecond { get; init; }

    public bool NoAudio { get; init; }

    public bool Stats { get; init; }

    public bool Help { get; init; }

    /// <summary>
    /// Reads the option at <paramref name="i"/> (and its value, moving <paramref name="i"/> past it) if it is
    /// one of these; answers null for an option of the program's own. A bad value gives a <see cref="FormatException"/>.
    /// </summary>
    public RunOptions? Read(IReadOnlyList<string> args, ref int i) => args[i] switch
    {
        "--headless" => this with { Headless = true },
        "--no-msaa" => this with { NoMultisampling = true },
        "--bench" => this with { BenchFrames = Count(args, ref i, 1, 1_000_000) },
        "--screenshot" => this with { ScreenshotPath = Value(args, ref i) },
        "--screenshot-factor" => this with { ScreenshotFactor = Count(args, ref i, 1, 8) },
        "--quit-after-frames" => this with { QuitAfterFrames = Count(args, ref i, 1, int.MaxValue) },
        "--fps" => this with { FramesPerSecond = Count(args, ref i, 0, 1000) },
        "--no-audio" => this with { NoAudio = true },
        "--stats" => this with { Stats = true },
        "--help" or "-h" => this with { Help = true },
        _ => null,
    };

    /// <summary>Refuses combinations that cannot work, with a <see cref="FormatException"/> that says why.</summary>
    public void Check()
    {
        if (Headless && ScreenshotPath is not null)
            throw new FormatException("--screenshot needs a window; it cannot go with --headless.");
    }

    /// <summary>The value after the option at <paramref name="i"/>, moving <paramref name="i"/> onto it.</summary>
    public static string Value(IReadOnlyList<string> args, ref int i)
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
