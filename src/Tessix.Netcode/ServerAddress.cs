/*
 * Turns typed text into a host and port, and back. TryParse branches on whether the text opens
 * with a bracket, lets TryPort judge any port digits, and builds the value only once both parts
 * pass. ToString puts brackets around a host that contains a colon, since TryParse would refuse it
 * without them.
 */
using System.Globalization;

namespace Tessix.Netcode;

/// <summary>A room server's "host:port", as given on the command line or in a setting.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public const int DefaultPort = 5055;

    /// <summary>Reads "host", "host:port" or "[v6 address]:port"; false for anything else.</summary>
    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        string host;
        var port = DefaultPort;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            // The index is -1 with no closing bracket and 1 for "[]", so both fail here.
            if (close < 2)
            {
                return false;
            }

            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0 && (!rest.StartsWith(':') || !TryPort(rest[1..], out port)))
            {
                return false;
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            // Two colons outside brackets are refused: "::1:5055" does not show where the port
            // begins.
            if (colon >= 0 && text.IndexOf(':') != colon)
            {
                return false;
            }

            host = colon >= 0 ? text[..colon] : text;
            if (colon >= 0 && !TryPort(text[(colon + 1)..], out port))
            {
                return false;
            }
        }

        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
        {
            return false;
        }

        address = new ServerAddress(host, port);
        return true;
    }

    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    /// <summary>
    /// NumberStyles.None takes digits only, so "+80" and "" fail; 0 and 65536 fail the range.
    /// </summary>
    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
}
