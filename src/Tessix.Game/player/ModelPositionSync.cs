using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode;
using TessixLobby.Core;

namespace TessixLobby.Player;

/// <summary>
/// Replicates the body's yaw and the weapon's pitch. The owner writes them into the player record once they have
/// moved by <see cref="Threshold"/> degrees; every other machine turns its copy smoothly toward the recorded values.
/// </summary>
public sealed class ModelPositionSync : Behaviour
{
    private TessixArenaPlayer? arenaPlayer;
    private NetworkView? networkView;
    private float weaponPitch;
    private float modelYaw;
    private float lastSyncedWeaponPitch;
    private float lastSyncedModelYaw;

    // The body's world rotation as this copy last showed it: the root's own streamed turn arrives apart from the
    // record and would otherwise carry the body with it, past the recorded yaw and back.
    private Quaternion? shownSoldierRotation;

    /// <summary>The third-person weapon's pivot: its local x angle is the weapon pitch.</summary>
    public Transform? WeaponPivot { get; set; }

    /// <summary>The third-person body: its world y angle is the body yaw.</summary>
    public Transform? SoldierTransform { get; set; }

    public float Threshold { get; set; } = 10f;

    /// <summary>Interpolation rate per second on the receiving machines.</summary>
    public float Smoothing { get; set; } = 5f;

    public void OnUpdateWeaponPitch(float newPitch) => weaponPitch = newPitch;

    public void OnUpdateModelYaw(float newYaw) => modelYaw = newYaw;

    protected override void Start()
    {
        networkView = GetComponent<NetworkView>();
        arenaPlayer = GetComponent<TessixArenaPlayer>();
        if (arenaPlayer is null)
            return;
        arenaPlayer.PlayerInfoChanged += OnPlayerInfoChanged;
        OnPlayerInfoChanged(arenaPlayer.PlayerInfo);
    }

    protected override void OnDestroy()
    {
        if (arenaPlayer is not null)
            arenaPlayer.PlayerInfoChanged -= OnPlayerInfoChanged;
    }

    // After every update: the body's own transform is streamed and may move under the soldier in the same frame.
    protected override void LateUpdate()
    {
        if (WeaponPivot is null || arenaPlayer is null)
            return;
        if (IsOwnerSide())
        {
            shownSoldierRotation = null;
            var pitch = WeaponPivot.LocalEulerAngles.X;
            var pitchMoved = MathF.Abs(lastSyncedWeaponPitch - pitch) >= Threshold;
            if (pitchMoved)
                lastSyncedWeaponPitch = pitch;
            var yawMoved = false;
            if (SoldierTransform is not null)
            {
                var yaw = SoldierTransform.EulerAngles.Y;
                yawMoved = MathF.Abs(lastSyncedModelYaw - yaw) >= Threshold;
                if (yawMoved)
                    lastSyncedModelYaw = yaw;
            }
            // Both angles go in one update when both moved in the same frame.
            if (pitchMoved && yawMoved)
                arenaPlayer.ChangePose(lastSyncedWeaponPitch, lastSyncedModelYaw);
            else if (pitchMoved)
                arenaPlayer.ChangeWeaponPitch(lastSyncedWeaponPitch);
            else if (yawMoved)
                arenaPlayer.ChangeModelYaw(lastSyncedModelYaw);
            return;
        }
        var t = Time.DeltaTime * Smoothing;
        WeaponPivot.LocalRotation = Rotation.Lerp(WeaponPivot.LocalRotation, Rotation.Euler(weaponPitch, 0f, 0f), t);
        if (SoldierTransform is not null)
        {
            SoldierTransform.Rotation = Rotation.Lerp(shownSoldierRotation ?? SoldierTransform.Rotation, Rotation.Euler(0f, modelYaw, 0f), t);
            shownSoldierRotation = SoldierTransform.Rotation;
        }
    }

    private void OnPlayerInfoChanged(TessixPlayerInfo playerInfo)
    {
        OnUpdateWeaponPitch(playerInfo.WeaponPitch);
        OnUpdateModelYaw(playerInfo.ModelYaw);
    }

    private bool IsOwnerSide()
    {
        var info = arenaPlayer!.PlayerInfo;
        return TessixGameModel.IsLocalPlayer(networkView, info) || (info.IsBot && PlayerRoles.IsMasterClient(Host));
    }
}
