using System.Numerics;

namespace Tessix.Headset;

/// <summary>
/// A headset driven from code: <see cref="State"/> is reported every frame until changed, and
/// <see cref="EachFrame"/> may change it first. Tests press, hold and release through it between steps.
/// </summary>
public sealed class ScriptedHeadsetSource : IHeadsetSource
{
    public HeadsetFrame State { get; } = new();

    /// <summary>Called at the start of every frame, before <see cref="State"/> is reported.</summary>
    public Action<HeadsetFrame, float>? EachFrame { get; set; }

    /// <summary>A source that reports <paramref name="headset"/> with all its controllers connected and at rest.</summary>
    public static ScriptedHeadsetSource For(EmulatedHeadset headset, bool leftHanded = false)
    {
        var source = new ScriptedHeadsetSource();
        source.State.ProductName = HeadsetProfile.ProductName(headset);
        source.State.Connected = HeadsetProfile.Connected(headset, leftHanded);
        source.State.Active = HeadsetProfile.Active(headset, leftHanded);
        return source;
    }

    public void Read(HeadsetFrame frame, float deltaTime)
    {
        EachFrame?.Invoke(State, deltaTime);
        State.CopyTo(frame);
    }

    /// <summary>Holds <paramref name="buttons"/> down on one physical controller (added to what is held).</summary>
    public ScriptedHeadsetSource Hold(ControllerId device, ControllerButton buttons)
    {
        State.Controller(device).Buttons |= buttons;
        return this;
    }

    public ScriptedHeadsetSource Release(ControllerId device, ControllerButton buttons)
    {
        State.Controller(device).Buttons &= ~buttons;
        return this;
    }

    /// <summary>Puts a finger on the touchpad at <paramref name="point"/>, or lifts it with null.</summary>
    public ScriptedHeadsetSource Touch(ControllerId device, Vector2? point)
    {
        ref var state = ref State.Controller(device);
        if (point is Vector2 p)
        {
            state.Touches |= ControllerTouch.PrimaryTouchpad;
            state.PrimaryTouchpad = p;
        }
        else
        {
            state.Touches &= ~ControllerTouch.PrimaryTouchpad;
            state.PrimaryTouchpad = Vector2.Zero;
        }
        return this;
    }

    public ScriptedHeadsetSource Stick(ControllerId device, Vector2 value)
    {
        State.Controller(device).PrimaryThumbstick = value;
        return this;
    }

    public ScriptedHeadsetSource Pose(ControllerId device, Quaternion rotation, Vector3 position = default)
    {
        ref var state = ref State.Controller(device);
        state.LocalRotation = rotation;
        state.LocalPosition = position;
        return this;
    }
}
