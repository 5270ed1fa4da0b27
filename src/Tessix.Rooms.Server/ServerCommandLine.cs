using System.Globalization;
using System.Net;

namespace Tessix.Rooms.Server;

/// <summary>Reads the console program's options into <see cref="RoomServerOptions"/>.</summary>
public static class ServerCommandLine
{
    public const string Usage =
        "Usage: Tessix.Rooms.Server [--address IP] [--port N] [--version TEXT] [--max-rooms N]\n" +
        "                           [--max-players N] [--max-connections N] [--tick-ms N]\n" +
        "  --address          address to bind (default 127.0.0.1; 0.0.0.0 for every interface)\n" +
        "  --port             UDP port (default 5055; 0 lets the system choose)\n" +
        "  --version          version string clients must connect with (default \"2.0\")\n" +
        "  --max-rooms        rooms the server holds at once (default 1000)\n" +
        "  --max-players      largest room size (default 16)\n" +
        "  --max-connections  clients connected at once (default 4000)\n" +
        "  --tick-ms          pause between ticks in milliseconds (default 1)";

    /// <summary>Parses the arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static RoomServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new RoomServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                case "--address":
                    if (!IPAddress.TryParse(value, out var address))
                    {
                        error = $"not an IP address: {value}";
                        return null;
                    }

                    options = options with { Address = address };
                    break;
                case "--port":
                    if (!TryInt(value, 0, 65535, out var port))
                    {
                        error = $"port must be 0 to 65535: {value}";
                        return null;
                    }

                    options = options with { Port = port };
                    break;
                case "--version":
                    options = options with { Version = value };
                    break;
                case "--max-rooms":
                    if (!TryInt(value, 1, 100_000, out var maxRooms))
                    {
                        error = $"max rooms must be 1 to 100000: {value}";
                        return null;
                    }

                    options = options with { MaxRooms = maxRooms };
                    break;
                case "--max-players":
                    if (!TryInt(value, 1, 255, out var maxPlayers))
                    {
                        error = $"max players must be 1 to 255: {value}";
                        return null;
                    }

                    options = options with { MaxPlayersPerRoom = maxPlayers };
                    break;
                case "--max-connections":
                    if (!TryInt(value, 1, 60_000, out var maxConnections))
                    {
                        error = $"max connections must be 1 to 60000: {value}";
                        return null;
                    }

                    options = options with { MaxConnections = maxConnections };
                    break;
                case "--tick-ms":
                    if (!TryInt(value, 0, 100, out var tick))
                    {
                        error = $"tick must be 0 to 100 ms: {value}";
                        return null;
                    }

                    options = options with { TickInterval = TimeSpan.FromMilliseconds(tick) };
                    break;
                default:
                    error = $"unknown option {name}";
                    return null;
            }
        }

        return options;
    }

    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
