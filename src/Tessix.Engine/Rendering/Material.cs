namespace Tessix.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour whose alpha below 1 makes it see-through. Materials are shared by the
/// renderers that hold them; <see cref="Clone"/> gives one renderer its own.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Unlit surfaces ignore the lights (glowing things, effects).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new(Name, Color) { Unlit = Unlit };

    public override string ToString() => $"{Name} {Color}";
}
