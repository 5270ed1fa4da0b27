namespace Tessix.Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a size in pixels and, for generated pictures, the pixels themselves
/// (row by row from the bottom). The backend uploads the pixels once and keeps the texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Color[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, not {width}x{height}.");
        if (pixels is not null && pixels.Length != width * height)
            throw new ArgumentException($"Sprite '{name}' has {pixels.Length} pixels for a {width}x{height} picture.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[]? Pixels { get; }

    public float Aspect => (float)Width / Height;

    /// <summary>A picture of one colour.</summary>
    public static Sprite Solid(string name, int width, int height, Color color)
    {
        var pixels = new Color[width * height];
        Array.Fill(pixels, color);
        return new Sprite(name, width, height, pixels);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
