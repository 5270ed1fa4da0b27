namespace Tessix.Rooms.Protocol;

/// <summary>Who a custom event goes to.</summary>
public enum EventReceivers : byte
{
    Others = 0,

    /// <summary>Every participant, the sender included (the server echoes it back).</summary>
    All = 1,
    MasterClient = 2,
}
