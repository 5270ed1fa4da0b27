using Tessix.Engine;

namespace TessixLobby.Weapons;

/// <summary>Marks a collider that stops projectiles: body zones and the arena's solid geometry.</summary>
public sealed class ExplosionTrigger : Behaviour
{
}
