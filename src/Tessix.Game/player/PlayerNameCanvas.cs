using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using TessixLobby.Menus;

namespace TessixLobby.Player;

/// <summary>
/// The name tag floating above another player's body: the name, and under it "Teammate" for good in team
/// deathmatch, or a kill notice ("You Killed", "Killed by") for the respawn time. It turns to face the camera
/// and grows with distance so that it reads from across the arena.
/// </summary>
public sealed class PlayerNameCanvas : Behaviour
{
    public const float MinScale = 1f;
    public const float MaxScale = 5f;

    // The distance at which the tag is drawn at its own size; it grows linearly beyond it.
    public const float ScaleDistance = 6f;

    private static readonly Color NoticeColor = new(0f, 0f, 0f, 0.7f);

    private float elapsedTime;
    private float respawnTime = 5f;
    private bool isTeamMate;
    private string? team = "RED";
    private bool showCanvas;
    private Vector3 baseScale = Vector3.One;

    public Image? Color { get; set; }

    public Text? TxtPlayerName { get; set; }

    public Text? SubText { get; set; }

    public Player? Player { get; set; }

    public bool ShowCanvas => showCanvas;

    public bool IsTeamMate => isTeamMate;

    public void ToggleVisibility(bool visible)
    {
        showCanvas = visible;
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.SetActive(visible);
    }

    /// <summary>Sets the tag up relative to the local player: hidden on the own body, a teammate tag in "TDM", else hidden until a kill notice.</summary>
    public void Reconfigure(string? playerName, string? gameMode, string? team, bool isTeammate, bool isLocalPlayer)
    {
        if (isLocalPlayer)
        {
            ToggleVisibility(false);
            return;
        }
        if (TxtPlayerName is not null)
            TxtPlayerName.Value = playerName ?? "";
        if (gameMode == "TDM" && isTeammate)
        {
            isTeamMate = true;
            this.team = team;
            SetTeamMate(TessixMatchLobby.GetColorByTeamName(team));
        }
        else
        {
            isTeamMate = false;
            ToggleVisibility(false);
        }
    }

    public void SetTeamMate(PlayerTheme theme)
    {
        isTeamMate = true;
        if (SubText is not null)
            SubText.Value = "Teammate";
        if (Color is not null)
            Color.Color = RendererToggler.GetPlayerThemeColor(theme) with { A = 0.7f };
        ToggleVisibility(true);
    }

    /// <summary>This player killed the local player.</summary>
    public void SetKilledLocalPlayer() => ShowNotice("Killed by");

    /// <summary>The local player killed this player.</summary>
    public void SetKilledByLocalPlayer() => ShowNotice("You Killed");

    public void Initialize(bool enabled)
    {
        if (!enabled)
            ToggleVisibility(false);
        else if (isTeamMate)
            SetTeamMate(TessixMatchLobby.GetColorByTeamName(team));
    }

    // Hidden from creation on, not only from its start step: the player may set the tag up before the tag starts.
    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        ToggleVisibility(false);
    }

    protected override void Start()
    {
        if (Player is not null)
            respawnTime = Player.RespawnTime;
    }

    protected override void LateUpdate()
    {
        if (!isTeamMate && showCanvas && elapsedTime >= respawnTime)
            ToggleVisibility(false);
        if (Camera.Main is not { } camera)
            return;
        var fromCamera = Transform.Position - camera.Transform.Position;
        if (fromCamera.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotation.LookRotation(fromCamera);
        var s = Math.Clamp(fromCamera.Length() / ScaleDistance, MinScale, MaxScale);
        Transform.LocalScale = new Vector3(baseScale.X * s, baseScale.Y * s, baseScale.Z);
        elapsedTime += Time.DeltaTime;
    }

    private void ShowNotice(string notice)
    {
        elapsedTime = 0f;
        if (SubText is not null)
            SubText.Value = notice;
        if (Color is not null)
            Color.Color = NoticeColor;
        ToggleVisibility(true);
    }
}
