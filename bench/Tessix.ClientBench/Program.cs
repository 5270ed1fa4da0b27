using System.Globalization;
using Tessix.ClientBench;

// Headless measurements of the game client: its simulation step in a six-participant match, and what it receives
// from the room server in one. Each prints one summary line (and, with --frames-out, nothing else changes).
var mode = args.Length > 0 ? args[0] : "";
var seconds = Option(args, "--seconds", 20);
try
{
    switch (mode)
    {
        case "step":
            StepBench.Run(seconds, args.Contains("--alloc-stacks"));
            return 0;
        case "wire":
            WireBench.Run(seconds);
            return 0;
        default:
            Console.Error.WriteLine("Usage: Tessix.ClientBench step|wire [--seconds S] [--alloc-stacks]");
            return 2;
    }
}
catch (Exception error)
{
    Console.Error.WriteLine(error);
    return 1;
}

static int Option(string[] args, string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
