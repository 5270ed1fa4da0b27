namespace Tessix.Headset;

/// <summary>The emulated headset's settings, from the command line.</summary>
public sealed record HeadsetOptions
{
    public EmulatedHeadset Headset { get; init; } = EmulatedHeadset.Go;

    /// <summary>The hand that holds the controller at start; a key swaps it while playing.</summary>
    public bool LeftHanded { get; init; }

    /// <summary>The logged-in user of the platform service (<c>--name</c>); null when none was given.</summary>
    public string? UserName { get; init; }

    /// <summary>
    /// Reads <c>--headset go|gear|rift|daydream</c>, <c>--name NAME</c> and <c>--left-handed</c> (also as
    /// <c>--option=value</c>); other arguments are left to their owners. A bad value throws a
    /// <see cref="FormatException"/> that names it.
    /// </summary>
    public static HeadsetOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HeadsetOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                case "--headset":
                    options = options with { Headset = ParseHeadset(Value(args, ref i, name, inline)) };
                    break;
                case "--name":
                    options = options with { UserName = Value(args, ref i, name, inline) };
                    break;
                case "--left-handed":
                    options = options with { LeftHanded = true };
                    break;
            }
        }
        return options;
    }

    public static EmulatedHeadset ParseHeadset(string value) => value.ToLowerInvariant() switch
    {
        "go" => EmulatedHeadset.Go,
        "gear" => EmulatedHeadset.Gear,
        "rift" => EmulatedHeadset.Rift,
        "daydream" => EmulatedHeadset.Daydream,
        _ => throw new FormatException($"--headset must be go, gear, rift or daydream, not '{value}'."),
    };

    private static (string Name, string? Inline) Split(string arg)
    {
        var equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline is not null)
            return inline;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{name} needs a value.");
        return args[++i];
    }
}
