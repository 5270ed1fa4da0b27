using Tessix.Rooms.Protocol;

namespace Tessix.Netcode;

/// <summary>The values one observed state update carries, written and read in order as tagged values.</summary>
public sealed class NetworkStream
{
    private readonly PacketWriter writer = new(128);
    private readonly List<object?> received = new();
    private int next;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    internal CustomTypeRegistry? Registry { get; set; }

    internal ReadOnlySpan<byte> Written => writer.Written;

    public void SendNext(object? value)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("this stream is being read");
        }

        writer.WriteValue(value, Registry);
    }

    /// <summary>The next value sent, or null once every value was read.</summary>
    public object? ReceiveNext() => next < received.Count ? received[next++] : null;

    internal void BeginWrite()
    {
        IsWriting = true;
        writer.Reset();
    }

    internal void BeginRead(ReadOnlySpan<byte> state, ProtocolLimits limits)
    {
        IsWriting = false;
        received.Clear();
        next = 0;
        var reader = new PacketReader(state, limits, Registry);
        while (reader.Remaining > 0)
        {
            received.Add(reader.ReadValue());
        }
    }
}
