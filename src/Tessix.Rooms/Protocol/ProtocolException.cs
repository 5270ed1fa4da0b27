namespace Tessix.Rooms.Protocol;

/// <summary>A message that breaks the wire format or its limits. It fails that message only.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message)
    {
    }

    /// <param name="reason">A short fixed name for the kind of fault, for counting; the message gives the details.</param>
    public ProtocolException(string message, string reason) : base(message)
    {
        Reason = reason;
    }

    /// <summary>The kind of fault when it has a name of its own (values a peer could not decode), otherwise null.</summary>
    public string? Reason { get; }
}
