namespace Tessix.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform in its material's colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
