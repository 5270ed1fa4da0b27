using Tessix.Engine;
using Tessix.Netcode;
using TessixLobby.Player;

namespace TessixLobby.Weapons;

/// <summary>The effect where a shot struck: the master client spawns it and takes it away after <see cref="DestroyTime"/>.</summary>
public sealed class WeaponImpact : Behaviour
{
    private NetworkView? networkView;

    /// <summary>Seconds until the impact goes; 0 or less keeps it.</summary>
    public float DestroyTime { get; set; } = 1f;

    public void DestroyImpact()
    {
        if (networkView is { IsMine: true } && !SceneObject.IsDestroyed)
            Network.For(Host)?.Destroy(SceneObject);
    }

    protected override void Start()
    {
        networkView = GetComponent<NetworkView>();
        if (PlayerRoles.IsMasterClient(Host) && DestroyTime > 0f)
            Invoke(nameof(DestroyImpact), DestroyTime);
    }
}
