namespace Tessix.Rooms.Protocol;

/// <summary>The payload of a connect request (magic u16, protocol byte, version string) and of a refusal (reason byte, text).</summary>
public static class ConnectData
{
    public static void WriteRequest(PacketWriter writer, string appVersion)
    {
        writer.WriteUInt16(WireConstants.ConnectMagic);
        writer.WriteByte(WireConstants.ProtocolVersion);
        writer.WriteString(appVersion);
    }

    /// <summary>Checks a request; null when it may connect, otherwise why not and a text the client can show.</summary>
    public static (RejectReason Reason, string Text)? Check(ReadOnlySpan<byte> data, string serverVersion)
    {
        string? version;
        byte protocol;
        try
        {
            var reader = new PacketReader(data, ProtocolLimits.Default);
            if (reader.ReadUInt16() != WireConstants.ConnectMagic)
            {
                return (RejectReason.Malformed, "Not a room client");
            }

            protocol = reader.ReadByte();
            version = reader.ReadString();
            reader.EnsureEnd();
        }
        catch (ProtocolException)
        {
            return (RejectReason.Malformed, "Malformed connect request");
        }

        if (protocol != WireConstants.ProtocolVersion)
        {
            return (RejectReason.ProtocolMismatch,
                $"Protocol mismatch: server speaks {WireConstants.ProtocolVersion}, client {protocol}");
        }

        if (!string.Equals(version, serverVersion, StringComparison.Ordinal))
        {
            return (RejectReason.VersionMismatch, $"Version mismatch: server runs \"{serverVersion}\", client has \"{version}\"");
        }

        return null;
    }

    public static void WriteRejection(PacketWriter writer, RejectReason reason, string text)
    {
        writer.WriteByte((byte)reason);
        writer.WriteString(text);
    }

    /// <summary>Reads a refusal; null when the bytes are not one.</summary>
    public static (RejectReason Reason, string Text)? ReadRejection(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new PacketReader(data, ProtocolLimits.Default);
            var reason = (RejectReason)reader.ReadByte();
            var text = reader.ReadString() ?? string.Empty;
            reader.EnsureEnd();
            return (reason, text);
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}
