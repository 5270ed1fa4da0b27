namespace Tessix.Engine.UI;

/// <summary>Padding inside a rectangle's edges.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
