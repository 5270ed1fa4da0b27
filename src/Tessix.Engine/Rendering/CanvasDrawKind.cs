namespace Tessix.Engine.Rendering;

public enum CanvasDrawKind
{
    /// <summary>A filled rectangle, tinted, optionally showing a texture.</summary>
    Image,

    /// <summary>Text laid out in a rectangle.</summary>
    Text,
}
