using Tessix.Engine;
using TessixLobby.Core;

namespace TessixLobby.Input;

/// <summary>Shows the front-facing warning when the user has chosen to play facing the front.</summary>
public sealed class FrontFacingWarning : Behaviour
{
    /// <summary>The warning canvas; it starts hidden and is never hidden again once shown.</summary>
    public SceneObject? FrontFacingCanvas { get; set; }

    protected override void Start()
    {
        if (TessixGameModel.Instance is { GameSettings.FrontFacing: true })
            FrontFacingCanvas?.SetActive(true);
    }
}
