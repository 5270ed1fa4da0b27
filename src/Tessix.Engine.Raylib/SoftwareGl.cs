using System.Runtime.InteropServices;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Tells a software rasteriser (Mesa's llvmpipe under a virtual display, a remote desktop without a GPU) from a
/// graphics card, through the GL library's own two oldest entry points, with the window's context current.
/// Multisampling costs a software rasteriser close to half its frame; a card does it almost for free.
/// </summary>
internal static unsafe class SoftwareGl
{
    private const int GlRenderer = 0x1F01;
    private const int GlMultisample = 0x809D;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "lavapipe"];

    /// <summary>The GL_RENDERER string of the current context, or null where the GL library cannot be reached.</summary>
    public static string? RendererName()
    {
        if (!TryGet("glGetString", out var address))
            return null;
        var text = ((delegate* unmanaged<int, byte*>)address)(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Rasterises single-sampled from now on, in a window made with multisampling.</summary>
    public static bool DisableMultisampling()
    {
        if (!TryGet("glDisable", out var address))
            return false;
        ((delegate* unmanaged<int, void>)address)(GlMultisample);
        return true;
    }

    private static bool TryGet(string function, out nint address)
    {
        address = 0;
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, function, out address);
    }
}
