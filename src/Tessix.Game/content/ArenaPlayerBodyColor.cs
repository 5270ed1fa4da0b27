using Tessix.Engine;
using Tessix.Engine.Rendering;
using TessixLobby.Core;

namespace TessixLobby.Content;

/// <summary>
/// Dresses the arena player's arms in its record's colour, or in its team's colour in team deathmatch, on every
/// record change, as the player's renderer toggler dresses the rest of the body.
/// </summary>
public sealed class ArenaPlayerBodyColor : Behaviour
{
    private TessixArenaPlayer? arenaPlayer;

    /// <summary>The body parts this component colours; the renderer toggler's own stay out of it.</summary>
    public List<Renderer> Dressed { get; } = [];

    public static PlayerTheme ThemeOf(TessixPlayerInfo record, string? gameMode) =>
        (gameMode, record.Team) switch
        {
            ("TDM", "RED") => PlayerTheme.RED,
            ("TDM", "BLUE") => PlayerTheme.BLUE,
            _ => record.Color,
        };

    public void Apply(TessixPlayerInfo record)
    {
        var color = PlayerThemeColors.Get(ThemeOf(record, TessixGameModel.Instance?.MatchSettings.GameMode));
        foreach (var renderer in Dressed)
        {
            if (!renderer.IsDestroyed)
                renderer.Material.Color = color;
        }
    }

    protected override void Awake()
    {
        arenaPlayer = GetComponent<TessixArenaPlayer>();
        if (arenaPlayer is null)
            return;
        arenaPlayer.PlayerInfoChanged += Apply;
        Apply(arenaPlayer.PlayerInfo);
    }

    protected override void OnDestroy()
    {
        if (arenaPlayer is not null)
            arenaPlayer.PlayerInfoChanged -= Apply;
    }
}
