using Tessix.Engine;
using TessixLobby.Core;

namespace TessixLobby.Player;

/// <summary>Turns a model to the hand controller's yaw and a weapon to its pitch, on a machine with a connected controller.</summary>
public sealed class ModelMovements : Behaviour
{
    public SceneObject? ModelObj { get; set; }

    public SceneObject? WeaponObj { get; set; }

    protected override void Update()
    {
        if (!VRMain.ControllerIsConnected())
            return;
        var angles = Rotation.ToEuler(VRMain.ControllerOrientation());
        if (ModelObj is not null)
            ModelObj.Transform.LocalRotation = Rotation.Euler(0f, angles.Y, 0f);
        if (WeaponObj is not null)
            WeaponObj.Transform.LocalRotation = Rotation.Euler(angles.X, 0f, 0f);
    }
}
