using Tessix.Engine;

namespace TessixLobby.EnvironmentLoading;

/// <summary>Marks the root of an arena's environment; it has no behaviour of its own.</summary>
public sealed class Environment : Behaviour
{
}
