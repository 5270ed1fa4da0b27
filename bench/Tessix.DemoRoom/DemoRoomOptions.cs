/*
 * Turns the command line into an immutable record, replacing it with a changed copy for each
 * recognised argument. Parse offers every argument to RunOptions first, handles what that leaves,
 * and checks the combination at the end.
 */
using Tessix.Engine.Raylib.Shell;

namespace Tessix.DemoRoom;

/// <summary>The command line.</summary>
internal sealed record DemoRoomOptions
{
    public const string Usage = """
        Usage: Tessix.DemoRoom [options]   (the backend's test room unless --bench-scene)
          --bench-scene            300 boxes, 12 bodies and 6 canvases (frame-time measurement)
          --repaint-every-frame    with --bench-scene: one canvas changes every frame
        """ + "\n" + RunOptions.Usage;

    public RunOptions Run { get; init; } = new();

    public bool BenchScene { get; init; }

    public bool RepaintEveryFrame { get; init; }

    /// <summary>Reads the arguments; a mistake gives a <see cref="FormatException"/> that says which.</summary>
    public static DemoRoomOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DemoRoomOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Passing i by reference lets Read move the index on when an option takes more than
            // one argument; on null the argument falls through to the switch below.
            if (options.Run.Read(args, ref i) is { } run)
            {
                options = options with { Run = run };
                continue;
            }
            options = args[i] switch
            {
                "--bench-scene" => options with { BenchScene = true },
                "--repaint-every-frame" => options with { RepaintEveryFrame = true },
                var arg => throw new FormatException($"Unknown option '{arg}'."),
            };
        }
        // Tested after the loop, so the two flags may come in either order.
        if (options.RepaintEveryFrame && !options.BenchScene)
            throw new FormatException("--repaint-every-frame goes with --bench-scene.");
        options.Run.Check();
        return options;
    }
}
