using System.Globalization;
using Tessix.ClientBench;

// Headless measurements of the game client: its simulation step in a six-participant match, and what it receives
// from the room server in one. Each prints a summary; --no-fire keeps the bots' guns quiet, to tell the
// steady frame from the frames that shots, hits and explosions add to.
var mode = args.Length > 0 ? args[0] : "";
var seconds = Option(args, "--seconds", 20);
var fire = !args.Contains("--no-fire");
try
{
    switch (mode)
    {
        case "step":
            StepBench.Run(seconds, fire, args.Contains("--alloc-types"), args.Contains("--stages"));
            return 0;
        case "wire":
            WireBench.Run(seconds, fire);
            return 0;
        default:
            Console.Error.WriteLine("Usage: Tessix.ClientBench step|wire [--seconds S] [--no-fire] [--alloc-types] [--stages]");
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
