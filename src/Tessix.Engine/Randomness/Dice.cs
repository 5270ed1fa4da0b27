/*
 * Looks up the current host on every call and keeps no generator itself, so draws follow whichever
 * host is current.
 */
using System.Numerics;

namespace Tessix.Engine;

/// <summary>The current host's random source, for components.</summary>
public static class Dice
{
    private static GameRandom Source => EngineHost.Current.Random;

    /// <summary>
    /// An empty range returns min without advancing the sequence.
    /// </summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);

    public static float Value => Source.Value;

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();
}
