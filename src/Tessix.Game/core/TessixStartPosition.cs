using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>Marks a spawn point of an arena: it offers its transform to the game model while it exists.</summary>
public sealed class TessixStartPosition : Behaviour
{
    protected override void Awake() => TessixGameModel.Instance?.RegisterStartPosition(Transform);

    protected override void OnDestroy() => TessixGameModel.Instance?.UnRegisterStartPosition(Transform);
}
