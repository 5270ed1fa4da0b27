namespace Tessix.Rooms.Server;

/// <summary>A networked object as the room remembers it, with the exact message late joiners get.</summary>
internal sealed class CachedInstantiation
{
    public CachedInstantiation(int viewId, int ownerActor, byte[] message)
    {
        ViewId = viewId;
        OwnerActor = ownerActor;
        Message = message;
    }

    public int ViewId { get; }

    /// <summary>0 for an object that belongs to the room (controlled by the master client).</summary>
    public int OwnerActor { get; }

    public byte[] Message { get; }
}
