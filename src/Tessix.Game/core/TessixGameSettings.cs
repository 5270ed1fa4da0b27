namespace TessixLobby;

/// <summary>This device's comfort and control settings; stored locally, never sent. Owned by the game model.</summary>
public sealed class TessixGameSettings
{
    public TessixGameSettings(string? rotation, string? walkDirection, string? movementInput, bool frontFacing)
    {
        Rotation = rotation;
        WalkDirection = walkDirection;
        MovementInput = movementInput;
        FrontFacing = frontFacing;
    }

    /// <summary>"SNAP" turns in 30-degree steps by touchpad clicks; anything else turns only with the head.</summary>
    public string? Rotation { get; set; }

    /// <summary>"HEAD" walks where the head looks; anything else where the weapon points.</summary>
    public string? WalkDirection { get; set; }

    /// <summary>"TAP" drives walking by the touchpad position; anything else (such as "SLIDE") uses it as a stick.</summary>
    public string? MovementInput { get; set; }

    /// <summary>The front-facing sensor set-up ("FRONT") rather than room scale ("ROOM").</summary>
    public bool FrontFacing { get; set; }
}
