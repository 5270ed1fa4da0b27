using System.Numerics;
using Tessix.Engine;

namespace Tessix.Netcode;

/// <summary>
/// Streams its object's world position and rotation from the controlling participant; the other participants
/// glide their copy towards the latest pose each frame, and jump there when it is farther than
/// <see cref="SnapDistance"/> (a respawn, a teleport). Add it to the view's observed components.
/// </summary>
public sealed class NetworkTransformView : Behaviour, INetworkObserved
{
    private NetworkView? view;
    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.Identity;
    private bool hasTarget;

    public bool SynchronizePosition { get; set; } = true;

    public bool SynchronizeRotation { get; set; } = true;

    /// <summary>How fast a copy closes the gap to the received pose, per second (larger is snappier).</summary>
    public float Smoothing { get; set; } = 15f;

    /// <summary>A received position at least this far (metres) from the copy's is taken at once.</summary>
    public float SnapDistance { get; set; } = 3f;

    /// <summary>The last pose received; meaningful on the participants that do not control the object.</summary>
    public (Vector3 Position, Quaternion Rotation) Target => (targetPosition, targetRotation);

    public void OnSerializeNetworkView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            if (SynchronizePosition)
                stream.SendNext(Transform.Position);
            if (SynchronizeRotation)
                stream.SendNext(VectorPart(Transform.Rotation));
            return;
        }
        if (SynchronizePosition)
        {
            if (stream.ReceiveNext() is not Vector3 position)
                return;
            targetPosition = position;
        }
        if (SynchronizeRotation)
        {
            if (stream.ReceiveNext() is not Vector3 part || !float.IsFinite(part.LengthSquared()))
                return;
            targetRotation = FromVectorPart(part);
        }
        if (!hasTarget || (SynchronizePosition && Vector3.Distance(Transform.Position, targetPosition) >= SnapDistance))
            Apply(1f);
        hasTarget = true;
    }

    protected override void Awake()
    {
        view = GetComponent<NetworkView>();
        targetPosition = Transform.Position;
        targetRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (!hasTarget || view is null || view.IsMine)
            return;
        // Frame-rate independent: the same share of the gap closes per second whatever the frame time.
        Apply(1f - MathF.Exp(-Smoothing * Host.Time.DeltaTime));
    }

    // A unit rotation travels as its vector part: q and -q turn alike, so the one with w >= 0 is sent and w follows
    // from the length, which takes a sixth off every update of a moving body.
    private static Vector3 VectorPart(Quaternion rotation)
    {
        var q = rotation.W < 0f ? Quaternion.Negate(rotation) : rotation;
        return new Vector3(q.X, q.Y, q.Z);
    }

    private static Quaternion FromVectorPart(Vector3 part)
    {
        var lengthSquared = part.LengthSquared();
        if (lengthSquared > 1f)
            return Quaternion.Normalize(new Quaternion(part, 0f));
        return Quaternion.Normalize(new Quaternion(part, MathF.Sqrt(1f - lengthSquared)));
    }

    private void Apply(float amount)
    {
        if (SynchronizePosition)
            Transform.Position = Vector3.Lerp(Transform.Position, targetPosition, amount);
        if (SynchronizeRotation)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, targetRotation, amount);
    }
}
