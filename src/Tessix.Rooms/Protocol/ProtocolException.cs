namespace Tessix.Rooms.Protocol;

/// <summary>A message that breaks the wire format or its limits. It fails that message only.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message)
    {
    }
}
