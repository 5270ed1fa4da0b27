/*
 * Turns console arguments, plus two environment variables, into one options record, and builds the
 * help text from the same table. Each entry of the table pairs an option's name with a function
 * that shows its current value and one that returns a changed copy of the options, or null for a
 * value it refuses. Parsing starts from the defaults, lays the environment's directory endpoint
 * over them, then passes the record from entry to entry in argument order, and last makes the
 * checks that need the whole result. A new option therefore needs just a new entry here to be both
 * parsed and listed in the help.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server.Directory;

namespace Tessix.Rooms.Server;

/// <summary>Reads the console program's options into <see cref="RoomServerOptions"/>.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// The order of entries is the order of the help lines. Lookup takes the first entry with a
    /// matching name, so names must be unique. The version entry has an empty error text because
    /// its function accepts any string and so never returns null.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--address", "IP", "address to bind; 0.0.0.0 for every interface", o => o.Address.ToString(),
            (o, v) => IPAddress.TryParse(v, out var a) ? o with { Address = a } : null, "not an IP address"),
        Int("--port", "UDP port; 0 lets the system choose", 0, 65535, o => o.Port, (o, v) => o with { Port = v }),
        new("--version", "TEXT", "version string clients must connect with", o => $"\"{o.Version}\"",
            (o, v) => o with { Version = v }, ""),
        Int("--max-rooms", "rooms the server holds at once", 1, 100_000, o => o.MaxRooms, (o, v) => o with { MaxRooms = v }),
        Int("--max-players", "largest room size", 1, 255, o => o.MaxPlayersPerRoom, (o, v) => o with { MaxPlayersPerRoom = v }),
        Int("--max-connections", "clients connected at once", 1, 60_000, o => o.MaxConnections, (o, v) => o with { MaxConnections = v }),
        Int("--max-connections-per-address", "clients connected at once from one IP address (raise it for players behind one NAT)",
            1, 60_000, o => o.MaxConnectionsPerAddress, (o, v) => o with { MaxConnectionsPerAddress = v }),
        Int("--max-rooms-per-address", "rooms created from one IP address that still exist", 1, 100_000, o => o.MaxRoomsPerAddress,
            (o, v) => o with { MaxRoomsPerAddress = v }),
        Int("--max-rooms-per-connection", "rooms created by one connection that still exist", 1, 100_000, o => o.MaxRoomsPerConnection,
            (o, v) => o with { MaxRoomsPerConnection = v }),
        Int("--max-player-property-bytes", "bytes of one participant's properties", 64, 64 * 1024, o => o.MaxPlayerPropertyBytes,
            (o, v) => o with { MaxPlayerPropertyBytes = v }),
        Int("--max-room-property-bytes", "bytes of a room's properties, names and scene", 256, 128 * 1024, o => o.MaxRoomPropertyBytes,
            (o, v) => o with { MaxRoomPropertyBytes = v }),
        Int("--max-room-state-bytes", "bytes a join message carries: room and participant properties", 1024, 200 * 1024,
            o => o.MaxRoomStateBytes, (o, v) => o with { MaxRoomStateBytes = v }),
        Int("--max-listed-property-bytes", "bytes of one room's properties in the lobby list", 16, 16 * 1024, o => o.MaxListedPropertyBytes,
            (o, v) => o with { MaxListedPropertyBytes = v }),
        Int("--max-room-list-bytes", "bytes of one room-list message; later rooms are left off", 1024, 256 * 1024, o => o.MaxRoomListBytes,
            (o, v) => o with { MaxRoomListBytes = v }),
        Int("--max-queued-bytes", "bytes queued unsent to one client before it is dropped as fallen behind", 256 * 1024, 256 * 1024 * 1024,
            o => o.MaxQueuedBytesPerPeer, (o, v) => o with { MaxQueuedBytesPerPeer = v }),
        new("--custom-types", "CODE:BYTES,...", "custom value types the game's clients decode, by code letter and size",
            o => string.Join(",", o.CustomTypes), (o, v) => ParseCustomTypes(v) is { } t ? o with { CustomTypes = t } : null,
            "custom types must be like Z:16,Y:64"),
        Int("--tick-ms", "longest pause between housekeeping ticks in milliseconds", 0, 100, o => (int)o.TickInterval.TotalMilliseconds,
            (o, v) => o with { TickInterval = TimeSpan.FromMilliseconds(v) }),
        Int("--paced-above", "messages a second above which sends go out on a 1 ms beat instead of one pass per message", 0, int.MaxValue,
            o => o.PacedAboveMessagesPerSecond, (o, v) => o with { PacedAboveMessagesPerSecond = v }),
        Int("--native-sockets", "1: the transport calls the system's socket functions itself; 0: through .NET's sockets", 0, 1,
            o => o.NativeSockets ? 1 : 0, (o, v) => o with { NativeSockets = v == 1 }),
        Int("--receive-buffer-bytes", "bytes the socket may hold unread (the system caps it)", 64 * 1024, 1024 * 1024 * 1024,
            o => o.ReceiveBufferBytes, (o, v) => o with { ReceiveBufferBytes = v }),
        Int("--unreliable-lanes", "threads that send the unreliable messages (streamed states) beside the transport's", 1, 64,
            o => o.UnreliableLanes, (o, v) => o with { UnreliableLanes = v }),
        new("--redis", "HOST:PORT", $"the room directory shared with other servers (or ${RedisVariable}; the password, if any, only in ${RedisPasswordVariable})",
            o => o.RoomDirectory?.Endpoint ?? "none, this server is alone",
            (o, v) => RedisRoomDirectory.SplitEndpoint(v) is null ? null : o with { RoomDirectory = new DirectorySettings { Endpoint = v, Password = o.RoomDirectory?.Password } },
            "the directory must be HOST:PORT"),
        new("--public-address", "HOST:PORT", "how clients reach this server, for other servers to send them here",
            o => o.PublicAddress ?? "the bound address and port",
            (o, v) => RedisRoomDirectory.SplitEndpoint(v) is null ? null : o with { PublicAddress = v }, "the public address must be HOST:PORT"),
        Int("--balance-margin", "clients fewer another server must have for a new room to go there", 0, 60_000, o => o.BalanceMargin,
            (o, v) => o with { BalanceMargin = v }),
        new("--metrics-port", "N", "HTTP port for /metrics and /health on the bound address",
            o => o.MetricsPort?.ToString(CultureInfo.InvariantCulture) ?? "none",
            (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 65535 ? o with { MetricsPort = n } : null,
            "metrics port must be 1 to 65535"),
    ];

    /// <summary>The room directory's HOST:PORT when the command line names none.</summary>
    public const string RedisVariable = "TESSIX_REDIS";

    /// <summary>Redis's password: in the environment only, since a command line is visible to every user of the machine.</summary>
    public const string RedisPasswordVariable = "TESSIX_REDIS_PASSWORD";

    /// <summary>
    /// Static initializers run in textual order, so this must stay below the option table: placed
    /// above it, the build would find the table still null and the class would fail to initialize.
    /// </summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// Parses the arguments over what <paramref name="environment"/> sets (<see cref="RedisVariable"/>,
    /// <see cref="RedisPasswordVariable"/>); on a bad one returns null and says why in <paramref name="error"/>.
    /// </summary>
    public static RoomServerOptions? Parse(IReadOnlyList<string> args, out string? error, Func<string, string?>? environment = null)
    {
        var options = new RoomServerOptions();
        error = null;
        // Read now but applied only after the arguments, so that it goes with whichever endpoint
        // is in force at the end, the environment's or the command line's.
        var password = environment?.Invoke(RedisPasswordVariable);
        // A variable set to empty text counts as unset. A malformed one stops parsing here, even
        // if a later argument would have replaced it.
        if (environment?.Invoke(RedisVariable) is { Length: > 0 } fromEnvironment)
        {
            if (RedisRoomDirectory.SplitEndpoint(fromEnvironment) is null)
            {
                error = $"{RedisVariable} must be HOST:PORT: {fromEnvironment}";
                return null;
            }

            options = options with { RoomDirectory = new DirectorySettings { Endpoint = fromEnvironment } };
        }

        // Arguments go in pairs: the body steps over the value itself and the loop over the name.
        // A repeated option is applied again over the earlier result, so "--port 5000 --port 6000"
        // ends with 6000.
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // The match is exact and case-sensitive, so "--port=5000" is an unknown option: name
            // and value must be separate arguments.
            var option = Array.Find(Options, o => o.Name == name);
            if (option is null)
            {
                error = $"unknown option {name}";
                return null;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }

            // Whatever follows the name is its value, even if it looks like an option: "--version
            // --port" sets the version to "--port".
            var value = args[++i];
            var parsed = option.Apply(options, value);
            if (parsed is null)
            {
                // The option's own text comes first, then the refused value, as in "port must be 0
                // to 65535: 70000".
                error = $"{option.Error}: {value}";
                return null;
            }

            options = parsed;
        }

        // A password without a directory endpoint is ignored, as there is nothing to attach it to.
        if (options.RoomDirectory is { } directory && !string.IsNullOrEmpty(password))
        {
            options = options with { RoomDirectory = directory with { Password = password } };
        }

        // Checked after the loop because the three options involved may come in any order. The
        // wildcard address names no host that another server could send a client to.
        if (options.RoomDirectory is not null && options.PublicAddress is null && options.Address.Equals(IPAddress.Any))
        {
            error = "a server on every interface (--address 0.0.0.0) that shares a room directory needs --public-address: other servers send clients there";
            return null;
        }

        return options;
    }

    /// <summary>
    /// Builds an entry for a whole number with both bounds inclusive. Text that is no number, a
    /// number too large for an int and one out of range all give null and so the same error. That
    /// error is made from the name without its two leading dashes: "--max-rooms" gives "max rooms
    /// must be 1 to 100000".
    /// </summary>
    private static Option Int(string name, string help, int min, int max, Func<RoomServerOptions, int> current,
        Func<RoomServerOptions, int, RoomServerOptions> apply) =>
        new(name, "N", help, o => current(o).ToString(CultureInfo.InvariantCulture),
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                ? apply(o, n)
                : null,
            $"{name[2..].Replace('-', ' ')} must be {min} to {max}");

    /// <summary>
    /// Gives one format per comma-separated part, so "Z:16,Y:64" yields code 90 with 16 bytes and
    /// code 89 with 64. Empty parts are skipped, so text of commas alone gives an empty list rather
    /// than null. One bad part refuses the whole text.
    /// </summary>
    private static IReadOnlyList<CustomTypeFormat>? ParseCustomTypes(string text)
    {
        var formats = new List<CustomTypeFormat>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split(':');
            // The code must be a single character that fits a byte, or the cast below would cut it
            // down to a different code. The size is digits only, 0 to 65535: a sign, or a space
            // after the colon, is refused.
            if (pair.Length != 2 || pair[0].Length != 1 || pair[0][0] > 0xFF
                || !int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length > ushort.MaxValue)
            {
                return null;
            }

            formats.Add(new CustomTypeFormat((byte)pair[0][0], length));
        }

        return formats;
    }

    private static string BuildUsage()
    {
        // The defaults shown come from a fresh options record, so they follow that type without a
        // second list here. Each entry's display function must cope with values unset in it, as
        // this runs while the class initializes and an exception would make parsing unusable too.
        var defaults = new RoomServerOptions();
        var text = new StringBuilder("Usage: Tessix.Rooms.Server [--option value]...\n");
        // The 3 covers the space between name and placeholder and a gap of two before the help.
        // The longest pair, "--max-connections-per-address" with "N", has 29 + 1 characters, so
        // the column is 33 wide.
        var width = Options.Max(o => o.Name.Length + o.Placeholder.Length) + 3;
        foreach (var o in Options)
        {
            text.Append("  ").Append((o.Name + " " + o.Placeholder).PadRight(width))
                .Append(o.Help).Append(" (default ").Append(o.Current(defaults)).Append(")\n");
        }

        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Apply must return a new record and leave the one it is given unchanged; null means the value
    /// was refused, and Error then says why.
    /// </summary>
    private sealed record Option(string Name, string Placeholder, string Help, Func<RoomServerOptions, string> Current,
        Func<RoomServerOptions, string, RoomServerOptions?> Apply, string Error);
}
