namespace Tessix.Engine.Rendering;

/// <summary>A colour of four float components, each normally 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White => new(1, 1, 1, 1);

    public static Color Black => new(0, 0, 0, 1);

    public static Color Red => new(1, 0, 0, 1);
}
