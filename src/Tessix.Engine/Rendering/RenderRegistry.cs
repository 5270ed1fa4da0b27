namespace Tessix.Engine.Rendering;

/// <summary>
/// What a host has to draw: its enabled renderers, lights and canvases, and its sky and ambient colours.
/// Components add and remove themselves as they are enabled and disabled; a backend reads it each frame.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly HostLocal<RenderRegistry> slot = new(() => new RenderRegistry());

    private readonly List<MeshRenderer> meshRenderers = [];
    private readonly List<LineRenderer> lineRenderers = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<Light> lights = [];
    private readonly List<IWorldCanvas> canvases = [];

    public static RenderRegistry For(EngineHost host) => slot.Get(host);

    public Color ClearColor { get; set; } = new(0.45f, 0.62f, 0.82f);

    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>World-space canvases, in the order they were added.</summary>
    public IReadOnlyList<IWorldCanvas> Canvases => canvases;

    /// <summary>Screen captures asked for since the backend last took them.</summary>
    public Queue<ScreenCaptureRequest> PendingCaptures { get; } = new();

    public void AddCanvas(IWorldCanvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    public void RemoveCanvas(IWorldCanvas canvas) => canvases.Remove(canvas);

    internal void Add(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh: meshRenderers.Add(mesh); break;
            case LineRenderer line: lineRenderers.Add(line); break;
            case ParticleSystem particles: particleSystems.Add(particles); break;
        }
    }

    internal void Remove(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh: meshRenderers.Remove(mesh); break;
            case LineRenderer line: lineRenderers.Remove(line); break;
            case ParticleSystem particles: particleSystems.Remove(particles); break;
        }
    }

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);
}
