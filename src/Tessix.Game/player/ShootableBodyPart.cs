using Tessix.Engine;

namespace TessixLobby.Player;

/// <summary>
/// Marks a collider of a body that shots can hit: which player it belongs to and which zone it is. A zone named
/// "Head" takes head damage, any other zone body damage. Set on the player template.
/// </summary>
public sealed class ShootableBodyPart : Behaviour
{
    public const string HeadName = "Head";

    public TessixArenaPlayer? ArenaPlayer { get; set; }

    /// <summary>The owning player's shooting component: the victim's side of scoring.</summary>
    public PlayerShooting? PlayerShooting { get; set; }

    public PlayerHealth? PlayerHealth { get; set; }

    public string BodyPartName { get; set; } = "";

    public bool IsHead => BodyPartName == HeadName;
}
