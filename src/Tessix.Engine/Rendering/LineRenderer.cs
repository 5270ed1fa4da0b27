using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// A flat strip through two or more points that always faces the camera, with a width and a colour that
/// run from the first point to the last. Points are in world space unless <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [Vector3.Zero, Vector3.UnitZ];

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref positions, value);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length != positions.Length)
            positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    /// <summary>The points where they are drawn, in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>Width at a fraction 0..1 of the way from the first point to the last.</summary>
    public float WidthAt(float fraction) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(fraction, 0f, 1f);

    public Color ColorAt(float fraction) => Color.Lerp(StartColor, EndColor, fraction);
}
