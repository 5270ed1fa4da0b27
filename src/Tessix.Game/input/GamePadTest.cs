using System.Numerics;
using Tessix.Engine;
using EngineInput = Tessix.Engine.Input.Input;

namespace TessixLobby.Input;

/// <summary>A joystick diagnostic: logs the joysticks at start and keeps the last frame's axes.</summary>
public sealed class GamePadTest : Behaviour
{
    public Vector2 ControllerAxes { get; private set; }

    protected override void Start()
    {
        var names = EngineInput.GetJoystickNames();
        if (names.Length == 0)
            Log.Info("no joysticks");
        foreach (var name in names)
            Log.Info(name);
    }

    protected override void Update() =>
        ControllerAxes = new Vector2(EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical"));
}
