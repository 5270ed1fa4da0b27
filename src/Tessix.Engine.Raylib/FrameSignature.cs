using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessix.Engine.Rendering;
using EngineCamera = Tessix.Engine.Rendering.Camera;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Everything a frame's picture is drawn from (window size, sky and lights, each camera, mesh, line and canvas
/// with its pose, colour and content version), listed value by value, so that a frame whose list equals the last
/// drawn one's would draw the same picture again and need not be drawn. Live particles always count as a change.
/// </summary>
internal sealed class FrameSignature
{
    private List<long> current = [];
    private List<long> drawn = [];

    /// <summary>Lists this frame's inputs; true when they equal those of the frame last marked drawn.</summary>
    public bool IsUnchanged(RenderRegistry world, IReadOnlyList<IWorldCanvas> canvases, IReadOnlyList<EngineCamera> cameras, int width, int height)
    {
        current.Clear();
        Add(width);
        Add(height);
        Add(world.ClearColor);
        Add(world.AmbientColor);
        foreach (var camera in cameras)
        {
            Add(camera);
            Add(camera.FieldOfView);
            Add(camera.NearClipPlane);
            Add(camera.FarClipPlane);
            Add(camera.Depth);
        }
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            Add(light);
            Add((int)light.Type);
            Add(light.Color);
            Add(light.Intensity);
            Add(light.Range);
        }
        var meshes = world.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            Add(renderer);
            Add(renderer.Mesh?.Id ?? -1);
            Add(renderer.Mesh?.Version ?? -1);
            Add(renderer.Material.Color);
            Add(renderer.Material.Unlit ? 1 : 0);
        }
        var lines = world.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Add(RuntimeHelpers.GetHashCode(line));
            Add(line.StartWidth);
            Add(line.EndWidth);
            Add(line.StartColor);
            Add(line.EndColor);
            for (var p = 0; p < line.PositionCount; p++)
                Add(line.GetWorldPosition(p));
        }
        var particles = world.ParticleSystems;
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles[i].ParticleCount > 0)
                return false;
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            Add(RuntimeHelpers.GetHashCode(canvas));
            Add(canvas.IsVisible ? 1 : 0);
            Add(canvas.ContentVersion);
            Add(canvas.Alpha);
            Add(canvas.SortOrder);
            Add(canvas.Size.X);
            Add(canvas.Size.Y);
            Add(canvas.CanvasToWorld);
        }
        return CollectionsMarshal.AsSpan(current).SequenceEqual(CollectionsMarshal.AsSpan(drawn));
    }

    /// <summary>The frame whose inputs were last listed has been drawn.</summary>
    public void MarkDrawn() => (drawn, current) = (current, drawn);

    /// <summary>The next frame is drawn whatever it shows.</summary>
    public void Forget() => drawn.Clear();

    // A component's identity and where it is: its pose itself, since poses are often set again to the same value.
    private void Add(Component component)
    {
        Add(RuntimeHelpers.GetHashCode(component));
        Add(component.Transform.LocalToWorldMatrix);
    }

    private void Add(Matrix4x4 matrix)
    {
        foreach (var value in MemoryMarshal.CreateReadOnlySpan(ref matrix.M11, 16))
            Add(value);
    }

    private void Add(long value) => current.Add(value);

    private void Add(float value) => current.Add(BitConverter.SingleToInt32Bits(value));

    private void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    private void Add(Color color)
    {
        Add(color.R);
        Add(color.G);
        Add(color.B);
        Add(color.A);
    }
}
