namespace Tessix.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step.</summary>
    Force = 0,

    /// <summary>An acceleration, acting over the next fixed step whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum (newton-seconds).</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity whatever the mass.</summary>
    VelocityChange = 2,
}
