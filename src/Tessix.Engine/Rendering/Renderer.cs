namespace Tessix.Engine.Rendering;

/// <summary>
/// Something drawn each frame while its object is active and it is enabled; the enabled flag is how
/// bodies are shown and hidden.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material material = DefaultMaterial();

    /// <summary>The renderer's material; setting one shares it with whoever else holds it.</summary>
    public Material Material
    {
        get => material;
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsVisible => IsActiveAndEnabled;

    protected override void OnEnable() => RenderRegistry.For(Host).Add(this);

    protected override void OnDisable() => RenderRegistry.For(Host).Remove(this);

    private static Material DefaultMaterial() => new("Default", Color.White);
}
