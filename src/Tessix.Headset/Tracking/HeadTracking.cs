using System.Numerics;

namespace Tessix.Headset;

/// <summary>The tracked head of the current host: the centre-eye node's pose in the tracking space.</summary>
public static class HeadTracking
{
    public static Quaternion CenterEyeLocalRotation => HeadsetSystem.ForCurrentHost?.Current.HeadLocalRotation ?? Quaternion.Identity;

    public static Vector3 CenterEyeLocalPosition => HeadsetSystem.ForCurrentHost?.Current.HeadLocalPosition ?? Vector3.Zero;

    /// <summary>Turns the tracking space so the head faces its forward again (the headset's recentre).</summary>
    public static void Recenter() => HeadsetSystem.ForCurrentHost?.Source.Recenter();
}
