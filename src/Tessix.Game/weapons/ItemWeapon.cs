using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;
using Tessix.Netcode;
using TessixLobby.Player;

namespace TessixLobby.Weapons;

/// <summary>
/// A weapon pickup in the arena: it spins in place, goes away for everyone when the master client sees a player
/// walk into it, and comes back after <see cref="RespawnTime"/>, each participant on its own timer.
/// </summary>
public sealed class ItemWeapon : Behaviour
{
    public const string ItemTag = "ITEM";

    private Renderer[] renderers = [];
    private Collider? sphereCollider;
    private NetworkView? networkView;
    private float yRotation;
    private bool available = true;
    private Routine? comingBack;

    /// <summary>The visible model whose x and z angles the spinning pickup keeps.</summary>
    public Transform? TransformModel { get; set; }

    /// <summary>Degrees per second about the vertical axis.</summary>
    public float RotationSpeed { get; set; } = 80f;

    /// <summary>Seconds a collected pickup stays away.</summary>
    public float RespawnTime { get; set; } = 5f;

    public string WeaponName { get; set; } = "";

    public string Label { get; set; } = "";

    public NetworkView? NetworkView => networkView;

    /// <summary>Shown and touchable; false while it is away.</summary>
    public bool IsAvailable => available;

    /// <summary>Remote, from the master client to all: someone collected it; it is away until its respawn.</summary>
    public void RpcCollected(NetworkMessageInfo? info = null)
    {
        if (!PlayerRoles.IsFromMaster(Host, info, "RpcCollected"))
            return;
        ToggleRenderers(false);
        StopRoutine(comingBack);
        comingBack = StartRoutine(ComeBack());
    }

    /// <summary>Called here <see cref="RespawnTime"/> after <see cref="RpcCollected"/>: the pickup is back. Nobody else may call it.</summary>
    public void RpcRespwan(NetworkMessageInfo? info = null)
    {
        if (info is not null)
        {
            Log.Warning($"RpcRespwan of {Name} from actor {info.SenderActor} refused: each participant brings its pickups back itself");
            return;
        }
        ToggleRenderers(true);
    }

    public void ToggleRenderers(bool enabled)
    {
        available = enabled;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsDestroyed)
                renderer.Enabled = enabled;
        }
        if (sphereCollider is not null)
            sphereCollider.Enabled = enabled;
    }

    private System.Collections.IEnumerator ComeBack()
    {
        yield return new WaitForSeconds(RespawnTime);
        comingBack = null;
        RpcRespwan();
    }

    protected override void Awake()
    {
        renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        sphereCollider = GetComponent<Collider>();
    }

    protected override void Start() => networkView = GetComponent<NetworkView>();

    protected override void Update()
    {
        if (TransformModel is null)
            return;
        yRotation += Time.DeltaTime * RotationSpeed;
        var model = Rotation.ToEuler(TransformModel.Rotation);
        Transform.Rotation = Rotation.Euler(model.X, yRotation, model.Z);
    }
}
