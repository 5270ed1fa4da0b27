using System.Numerics;

namespace TessixLobby.Player;

/// <summary>Where the mover gets its input: a 2D stick value (x sideways, y forward) and the forward and sideways speeds in metres per second.</summary>
public delegate Vector2 MovementInputCallback(out float speed, out float sideSpeed);
