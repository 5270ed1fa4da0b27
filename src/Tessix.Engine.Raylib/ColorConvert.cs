/*
 * Turns engine colours, whose float channels nominally run from 0 to 1, into raylib's byte
 * colours, or into float vectors that are scaled but not clamped.
 */
using EngineColor = Tessix.Engine.Color;

namespace Tessix.Engine.Raylib;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(EngineColor color) => new(
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public static Raylib_cs.Color ToRaylib(EngineColor color, float alphaFactor) => new(
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A * alphaFactor));

    public static System.Numerics.Vector3 ToVector3(EngineColor color, float intensity = 1f) =>
        new(color.R * intensity, color.G * intensity, color.B * intensity);

    /// <summary>
    /// Rounding comes before the clamp: 1.2 gives 306, which is held at 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
