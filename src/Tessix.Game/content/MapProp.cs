using System.Numerics;

namespace TessixLobby.Content;

/// <summary>An arena prop: a lamp, barrel or banner at a place, turned by the yaw in degrees, in its own colour or its kind's.</summary>
public sealed record MapProp(MapPropKind Kind, Vector3 Position, float Yaw, Vector3? Color);
