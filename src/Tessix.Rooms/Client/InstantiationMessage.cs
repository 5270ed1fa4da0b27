using System.Numerics;

namespace Tessix.Rooms.Client;

/// <summary>A network instantiation: which template, where, whose, and the data it was created with.</summary>
public sealed class InstantiationMessage
{
    public InstantiationMessage(int creatorActor, int ownerActor, int viewId, byte group, string template,
        Vector3 position, Quaternion rotation, object?[]? data)
    {
        CreatorActor = creatorActor;
        OwnerActor = ownerActor;
        ViewId = viewId;
        Group = group;
        Template = template;
        Position = position;
        Rotation = rotation;
        Data = data;
    }

    /// <summary>The participant that asked for the object (the sender of the instantiation).</summary>
    public int CreatorActor { get; }

    /// <summary>0 for an object owned by the room, which the master client controls.</summary>
    public int OwnerActor { get; }

    public int ViewId { get; }

    public byte Group { get; }

    public string Template { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public object?[]? Data { get; }

    public bool IsRoomOwned => OwnerActor == 0;
}
