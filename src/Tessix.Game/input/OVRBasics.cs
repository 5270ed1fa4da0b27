using Tessix.Engine;

namespace TessixLobby.Input;

/// <summary>Marks the Oculus basic rig; it has no behaviour.</summary>
public sealed class OVRBasics : Behaviour
{
}
