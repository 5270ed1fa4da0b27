namespace Tessix.Rooms.Protocol;

/// <summary>Who a remote call is addressed to.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every participant; runs on the sender at once.</summary>
    All = 0,
    Others = 1,
    MasterClient = 2,

    /// <summary>One participant by actor number; runs at once when that is the sender itself.</summary>
    Participant = 3,
}
