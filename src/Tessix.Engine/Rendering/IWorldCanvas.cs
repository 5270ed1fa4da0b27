using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// A flat panel in the world that a backend paints into a texture and draws as a quad. The panel lies in
/// the plane of <see cref="CanvasToWorld"/>'s x and y axes and is read by a viewer looking along its +z.
/// Canvases add themselves to <see cref="RenderRegistry.AddCanvas"/> while they are shown.
/// </summary>
public interface IWorldCanvas
{
    /// <summary>Width and height in canvas units.</summary>
    Vector2 Size { get; }

    /// <summary>Maps canvas units (origin bottom-left, y up) to world space, in row-vector form.</summary>
    Matrix4x4 CanvasToWorld { get; }

    /// <summary>Texture pixels per canvas unit (1 is plenty for a menu of about 1000 units).</summary>
    float PixelsPerUnit { get; }

    /// <summary>Canvases at the same distance draw in ascending sort order.</summary>
    int SortOrder { get; }

    /// <summary>Fades the whole canvas; 0 draws nothing.</summary>
    float Alpha { get; }

    bool IsVisible { get; }

    /// <summary>Grows whenever what <see cref="BuildDrawList"/> paints has changed; the texture is redrawn only then.</summary>
    int ContentVersion { get; }

    void BuildDrawList(CanvasDrawList list);
}
