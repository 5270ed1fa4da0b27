using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Animation;
using Tessix.Engine.Input;
using Tessix.Engine.Physics;
using Tessix.Rooms.Protocol;
using TessixLobby.Core;
using TessixLobby.Menus;
using TessixLobby.Player;
using TessixLobby.Weapons;

namespace TessixLobby.Bots;

using Player = TessixLobby.Player.Player;

/// <summary>
/// The brain of a bot, on the master client only, in place of a headset and controller: it walks the arena's
/// waypoint graph, picks the nearest enemy it can see within <see cref="SightRange"/>, turns the body toward
/// it, pitches the third-person weapon at it and pulls the trigger. Moving, shooting, dying and respawning are
/// the players' own components; the others see a bot as they see any remote player.
/// </summary>
public sealed class Bot : Behaviour, IAnimationManager
{
    public const float SightRange = 50f;
    public const float WalkSpeed = 3f;

    /// <summary>Seconds after a player's spawn during which no bot starts reacting to them.</summary>
    public const float SpawnGraceSeconds = 3f;

    private const float WeaponPitchRate = 40f;
    private const float BotAheadDistance = 1f;
    private const float KeyboardTurnRate = 100f;
    private const float StuckSeconds = 2f;
    private const float StuckDistance = 0.5f;

    // How far from the middle of the enemy's chest the gun's line may pass for the bot to fire: a little wider than
    // the body, so the first shots of an aim that is still settling can go past.
    private const float AimTolerance = 0.5f;

    // A bot plays like a person, not like an aimbot: it needs a moment to react to an enemy that comes into view,
    // turns at most so fast, and its aim starts off to one side and settles onto the target. Someone who has just
    // (re)spawned is left alone for a moment to look around, though the bot may already turn toward them.
    private const float MinReactionSeconds = 0.45f;
    private const float MaxReactionSeconds = 0.8f;
    private const float MaxTurnDegreesPerSecond = 200f;
    private const float MinAimErrorDegrees = 4f;
    private const float MaxAimErrorDegrees = 10f;
    private const float AimSettleSeconds = 0.6f;

    // Each shot's kick leaves the aim off by a little, as a person's hand would be.
    private const float MinShotShakeDegrees = 2f;
    private const float MaxShotShakeDegrees = 3.5f;

    // The template's origin is at the feet: looking and feeling ahead happen at chest height, above the floor.
    private static readonly Vector3 EyeOffset = new(0f, 1f, 0f);
    private static readonly Vector3 ChestOffset = new(0f, 1.25f, 0f);

    private Player? player;
    private PlayerShooting? playerShooting;
    private WeaponList? weaponList;
    private TessixPlayerMovement? playerMovement;
    private Animator? animator;
    private float ellapsedTime;
    private Vector2 input;
    private float yRotation;
    private float weaponXRotation;
    private Waypoint? destination;
    private bool isEnabled = true;
    private Waypoint[]? waypoints;
    private Vector3 waypointDirection;
    private Player? targetEnemy;
    private bool simulating;
    private Vector3 progressMark;
    private float stuckTime;
    private float targetNoticedFor;
    private float reactionSeconds;
    private Vector2 aimError;

    /// <summary>The third-person body, turned toward where the bot looks.</summary>
    public Transform? SoldierTransform { get; set; }

    /// <summary>The third-person weapon's pivot, pitched at the target.</summary>
    public Transform? RemoteWeaponTransform { get; set; }

    /// <summary>Rate per second at which the body turns toward the look direction.</summary>
    public float RotationSmoothing { get; set; } = 5f;

    public bool BotCanShoot { get; set; } = true;

    /// <summary>Period of <see cref="BotAutoFire"/>, seconds.</summary>
    public float ShotCoolDown { get; set; } = 5f;

    /// <summary>The weapon each of the bot's lives starts with; the inventory prefers it to its own default.</summary>
    public string DefaultWeaponName { get; set; } = "Pistol";

    /// <summary>Horizontal distance at which a waypoint counts as reached, metres.</summary>
    public float WaypointTargetDistance { get; set; } = 0.5f;

    /// <summary>The enemy chosen this frame, if any.</summary>
    public Player? TargetEnemy => targetEnemy;

    /// <summary>The bot has had its reaction time on the current target, counted once the target's spawn grace is over.</summary>
    public bool HasReacted => targetNoticedFor >= reactionSeconds;

    /// <summary>The aim's offset from the target this frame: yaw and pitch, degrees.</summary>
    public Vector2 AimError => aimError;

    /// <summary>The waypoint the bot walks to; none at a dead end.</summary>
    public Waypoint? Destination => destination;

    /// <summary>The bot thinks and moves (alive, and not after the game over).</summary>
    public bool IsEnabled => isEnabled;

    /// <summary>The horizontal way the bot walked this frame (not normalised).</summary>
    public Vector3 WalkDirection => waypointDirection;

    /// <summary>The mover's input of the last frame: x sideways, y forward.</summary>
    public Vector2 MoveInput => input;

    public void SetAnimator(Animator animator) => this.animator = animator;

    /// <summary>At start and at every respawn: the bot heads for the waypoint nearest to where it stands.</summary>
    public void EnableBot()
    {
        destination = GetClosestWayPoint();
        ResetProgress(Transform.Position);
    }

    public void DisableBot() => destination = null;

    /// <summary>Fires once per <see cref="ShotCoolDown"/> while the shooting component is enabled.</summary>
    public void BotAutoFire()
    {
        ellapsedTime += Time.DeltaTime;
        if (ellapsedTime < ShotCoolDown)
            return;
        ellapsedTime = 0f;
        Fire();
    }

    /// <summary>An inventory with weapons but none in hand collects the default one, for everyone.</summary>
    public void CollectWeapon()
    {
        if (GetComponent<WeaponList>() is { } weaponList && weaponList.Weapons.Count > 0 && weaponList.ActiveWeapon is null)
            weaponList.NetworkView?.RPC("RpcCollectWeapon", RpcTarget.All, DefaultWeaponName);
    }

    public void ActivateWeapon() => GetComponent<WeaponList>()?.OnWeaponChanged(DefaultWeaponName);

    /// <summary>Drives the bot from the keyboard: arrows walk and turn, A and D strafe, W and S pitch the weapon.</summary>
    public void GetKeyboardInput()
    {
        input = new Vector2(Key(KeyCode.D) - Key(KeyCode.A), Key(KeyCode.UpArrow) - Key(KeyCode.DownArrow));
        var dt = Time.DeltaTime;
        yRotation += (Key(KeyCode.RightArrow) - Key(KeyCode.LeftArrow)) * KeyboardTurnRate * dt;
        if (SoldierTransform is not null)
        {
            var euler = SoldierTransform.EulerAngles;
            SoldierTransform.Rotation = Rotation.Euler(euler.X, yRotation, euler.Z);
        }
        weaponXRotation += (Key(KeyCode.S) - Key(KeyCode.W)) * KeyboardTurnRate * dt;
        if (RemoteWeaponTransform is not null)
        {
            var euler = RemoteWeaponTransform.LocalEulerAngles;
            RemoteWeaponTransform.LocalRotation = Rotation.Euler(weaponXRotation, euler.Y, euler.Z);
        }
    }

    /// <summary>The waypoint nearest to the body by straight-line distance; the first wins a tie; none without waypoints.</summary>
    public Waypoint? GetClosestWayPoint()
    {
        var from = BodyPosition;
        Waypoint? closest = null;
        var best = float.PositiveInfinity;
        foreach (var waypoint in Waypoints())
        {
            var distance = Vector3.Distance(waypoint.Transform.Position, from);
            if (distance < best)
            {
                best = distance;
                closest = waypoint;
            }
        }
        return closest;
    }

    /// <summary>
    /// The nearest living enemy within <see cref="SightRange"/> that the bot can see, from the in-arena menu's
    /// list of arena players; in team deathmatch the bot's own team is never an enemy.
    /// </summary>
    public Player? GetTargetEnemy()
    {
        if (TessixLobbyManager.Instance?.ArenaMenu?.ArenaPlayers is not { } arenaPlayers)
            return null;
        var teamPlay = TessixGameModel.Instance?.MatchSettings.GameMode == "TDM";
        var ownTeam = player?.ArenaPlayer?.PlayerInfo.Team;
        var from = BodyPosition;
        Player? candidate = null;
        var best = float.PositiveInfinity;
        foreach (var arenaPlayer in arenaPlayers)
        {
            if (arenaPlayer is null || arenaPlayer.IsDestroyed || arenaPlayer.SceneObject == SceneObject)
                continue;
            if (teamPlay && arenaPlayer.PlayerInfo.Team == ownTeam)
                continue;
            if (arenaPlayer.GetComponent<Player>() is not { IsDead: false } other)
                continue;
            var distance = Vector3.Distance(other.Transform.Position, from);
            if (distance < SightRange && (candidate is null || distance < best) && IsEnemyVisible(other))
            {
                candidate = other;
                best = distance;
            }
        }
        return candidate;
    }

    /// <summary>
    /// The first thing on the line from the bot's chest to the other's is the other player's body: a wall, a crate
    /// or a third player in between hides it. Shots and sight meet a player's hit zones (its movement capsule is
    /// left out of rays), so any collider of the other's object counts as its body; the bot's own are looked past.
    /// </summary>
    public bool IsEnemyVisible(Player other)
    {
        var from = Transform.Position + EyeOffset;
        var to = other.Transform.Position + EyeOffset;
        return FirstHitPastSelf(from, to - from, float.PositiveInfinity) is { } hit && BelongsTo(hit.Collider, other.Transform);
    }

    protected override void Start()
    {
        if (!PlayerRoles.IsMasterClient(Host))
            return;
        simulating = true;
        waypoints ??= Host.Objects.FindObjectsOfType<Waypoint>();
        player = GetComponent<Player>();
        playerShooting = GetComponent<PlayerShooting>();
        weaponList = GetComponent<WeaponList>();
        player?.OnToggleRemote.AddListener(OnToggleRemote);
        playerMovement = GetComponent<TessixPlayerMovement>();
        if (playerMovement is not null)
        {
            playerMovement.Enabled = true;
            playerMovement.GetInputClbk = GetMoverInput;
            playerMovement.GetOrientationClbk = () => SoldierTransform?.LocalRotation ?? Quaternion.Identity;
        }
        if (SoldierTransform is not null)
            yRotation = SoldierTransform.EulerAngles.Y;
        if (RemoteWeaponTransform is not null)
            weaponXRotation = RemoteWeaponTransform.LocalEulerAngles.X;
        destination = GetClosestWayPoint();
    }

    protected override void OnDestroy() => player?.OnToggleRemote.RemoveListener(OnToggleRemote);

    protected override void Update()
    {
        if (!simulating)
            return;
        if (animator is not null)
        {
            animator.SetFloat("Speed", 0f);
            animator.SetFloat("Strafe", 0f);
        }
        if (!isEnabled)
            return;
        GetWaypointInput();
        GetFireDirection();
        if (targetEnemy is not null && BotCanShoot && HasReacted && IsOnTarget(targetEnemy))
            Fire();
    }

    /// <summary>
    /// Whether the gun's line passes the target's chest: a bot pulls the trigger once its gun points at the enemy,
    /// not while it is still turning or while the last shot's kick lifts the gun, just as a person would.
    /// </summary>
    public bool IsOnTarget(Player target)
    {
        if (weaponList?.ActiveWeapon?.RemoteWeapon?.FirePosition is not { } muzzle)
            return true;
        var forward = muzzle.Forward;
        if (forward.LengthSquared() < 1e-12f)
            return false;
        forward = Vector3.Normalize(forward);
        var toChest = target.Transform.Position + ChestOffset - muzzle.Position;
        var along = Vector3.Dot(toChest, forward);
        return along > 0f && (toChest - along * forward).Length() <= AimTolerance;
    }

    private Vector3 BodyPosition => SoldierTransform?.Position ?? Transform.Position;

    private Vector2 GetMoverInput(out float speed, out float sideSpeed)
    {
        speed = WalkSpeed;
        sideSpeed = WalkSpeed;
        return input;
    }

    private void OnToggleRemote(bool on)
    {
        isEnabled = on;
        if (playerMovement is not null)
            playerMovement.Enabled = on;
        if (!on)
            input = Vector2.Zero;
    }

    private void GetWaypointInput()
    {
        Notice(GetTargetEnemy());
        waypointDirection = GetWalkDirection();
        var look = waypointDirection;
        if (targetEnemy is not null && SoldierTransform is not null)
        {
            // The gun is held at the right shoulder, beside the body's middle: the body turns until the gun's
            // line, not its own, passes through the target, or every shot would go past on the right.
            var gun = RemoteWeaponTransform?.Position ?? SoldierTransform.Position;
            var toTarget = targetEnemy.Transform.Position - gun;
            toTarget.Y = 0f;
            look = Rotation.Rotate(Rotation.Euler(0f, AimError.X, 0f), Normalized(toTarget));
        }
        SetLookRotation(look);
        input = GetInputFromDirection(waypointDirection);
    }

    // A new target (or none) starts the reaction over with a fresh aim error; a target that has just spawned is
    // tracked but not yet reacted to.
    private void Notice(Player? enemy)
    {
        if (enemy != targetEnemy)
        {
            targetEnemy = enemy;
            targetNoticedFor = 0f;
            reactionSeconds = Host.Random.Range(MinReactionSeconds, MaxReactionSeconds);
            aimError = RandomSide(Host.Random) * Host.Random.Range(MinAimErrorDegrees, MaxAimErrorDegrees);
            return;
        }
        if (enemy is null)
            return;
        if (enemy.SecondsAlive < SpawnGraceSeconds)
        {
            targetNoticedFor = 0f;
            return;
        }
        targetNoticedFor += Time.DeltaTime;
        aimError *= MathF.Exp(-Time.DeltaTime / AimSettleSeconds);
    }

    private static Vector2 RandomSide(GameRandom random)
    {
        var side = random.InsideUnitCircle();
        return side.LengthSquared() > 1e-6f ? Vector2.Normalize(side) : Vector2.UnitX;
    }

    /// <summary>
    /// Toward the destination; on reaching it, on along a random link of it (a dead end stops the walk). A bot
    /// right ahead is passed on the right.
    /// </summary>
    private Vector3 GetWalkDirection()
    {
        var d = Vector3.Zero;
        if (destination is { IsDestroyed: false })
        {
            var position = Transform.Position;
            var toDestination = destination.Transform.Position - position;
            if (Flat(toDestination).Length() <= WaypointTargetDistance || IsStuck(position))
            {
                ResetProgress(position);
                var links = destination.ConnectedWaypoints;
                var next = links.Length > 0 ? links[Host.Random.Range(0, links.Length)] : null;
                if (next is not null)
                    d = next.Transform.Position - position;
                destination = next;
            }
            else
            {
                d = toDestination;
            }
        }
        if (d != Vector3.Zero && FirstHitPastSelf(Transform.Position + EyeOffset, d, BotAheadDistance) is { } hit
            && hit.Collider.GetComponentInParent<Bot>() is { } ahead && ahead != this)
        {
            d = Rotation.Rotate(Rotation.Euler(0f, 90f, 0f), d);
        }
        return Flat(d);
    }

    // Someone standing on the waypoint, or a crowd in a doorway, must not hold a bot for ever: a bot that has
    // not got anywhere for a while carries on as if it had arrived.
    private bool IsStuck(Vector3 position)
    {
        if (Flat(position - progressMark).Length() > StuckDistance)
        {
            ResetProgress(position);
            return false;
        }
        stuckTime += Time.DeltaTime;
        return stuckTime > StuckSeconds;
    }

    private void ResetProgress(Vector3 position)
    {
        progressMark = position;
        stuckTime = 0f;
    }

    private Vector2 GetInputFromDirection(Vector3 direction)
    {
        if (destination is null || SoldierTransform is null)
            return Vector2.Zero;
        var local = Normalized(Flat(SoldierTransform.InverseTransformDirection(direction)));
        return new Vector2(local.X, local.Z);
    }

    private void SetLookRotation(Vector3 direction)
    {
        if (player is { IsDead: true } || SoldierTransform is null || direction == Vector3.Zero)
            return;
        var current = SoldierTransform.Rotation;
        var smoothed = Rotation.Lerp(current, Rotation.LookRotation(direction), Time.DeltaTime * RotationSmoothing);
        SoldierTransform.Rotation = Rotation.RotateTowards(current, smoothed, MaxTurnDegreesPerSecond * Time.DeltaTime);
    }

    private void GetFireDirection()
    {
        if (RemoteWeaponTransform is null)
            return;
        var target = Quaternion.Identity;
        if (targetEnemy is not null && SoldierTransform is not null)
        {
            var p = SoldierTransform.InverseTransformPoint(targetEnemy.Transform.Position);
            // The elevation over the horizontal distance: a target still behind the turning body must not flip
            // the gun over the top (a pitch past 90 degrees reads back as a half turn of yaw and roll).
            var pitch = -MathF.Atan2(p.Y, MathF.Sqrt(p.X * p.X + p.Z * p.Z)) * MathUtil.Rad2Deg + AimError.Y;
            target = Rotation.Euler(pitch, 0f, 0f);
        }
        RemoteWeaponTransform.LocalRotation = Rotation.Lerp(RemoteWeaponTransform.LocalRotation, target, Time.DeltaTime * WeaponPitchRate);
    }

    private Waypoint[] Waypoints()
    {
        waypoints ??= Host.Objects.FindObjectsOfType<Waypoint>();
        return waypoints;
    }

    // Pulls the trigger of the held weapon; the shooting component applies the bot's cool-down and the barrel test.
    private void Fire()
    {
        if (playerShooting is not { Enabled: true })
            return;
        var before = playerShooting.EllapsedTime;
        playerShooting.Fire();
        if (playerShooting.EllapsedTime < before)
            aimError += RandomSide(Host.Random) * Host.Random.Range(MinShotShakeDegrees, MaxShotShakeDegrees);
    }

    private RaycastHit? FirstHitPastSelf(Vector3 origin, Vector3 direction, float maxDistance)
    {
        return Physics.Raycast(new Ray(origin, direction), out var hit, maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Transform)
            ? hit
            : null;
    }

    private static bool BelongsTo(Collider collider, Transform body) => collider.Transform == body || collider.Transform.IsChildOf(body);

    private static float Key(KeyCode key) => Tessix.Engine.Input.Input.GetKey(key) ? 1f : 0f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
