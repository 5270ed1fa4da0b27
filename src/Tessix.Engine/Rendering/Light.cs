namespace Tessix.Engine.Rendering;

/// <summary>A light of the scene: directional along its forward axis, or a point light with a range.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights only: distance at which the light has faded out.</summary>
    public float Range { get; set; } = 10f;

    protected override void OnEnable() => RenderRegistry.For(Host).Add(this);

    protected override void OnDisable() => RenderRegistry.For(Host).Remove(this);
}
