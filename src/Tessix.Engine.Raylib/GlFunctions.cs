using System.Runtime.InteropServices;

namespace Tessix.Engine.Raylib;

/// <summary>
/// The few GL 1.1 entry points raylib does not hand out, taken from the GL library itself (every GL library exports
/// them); they act on the current context, so only call them with the window open.
/// </summary>
internal static unsafe class GlFunctions
{
    private const int ColorBufferBit = 0x4000;
    private const int DepthBufferBit = 0x100;
    private const int StencilBufferBit = 0x400;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<int, void> ClearFunction = (delegate* unmanaged<int, void>)Get("glClear");
    private static readonly delegate* unmanaged<void> FlushFunction = (delegate* unmanaged<void>)Get("glFlush");

    /// <summary>The address of a GL function, or 0 where the GL library or the function cannot be found.</summary>
    public static nint Get(string function) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, function, out var address) ? address : 0;

    /// <summary>
    /// Clears colour, depth and stencil at once, where raylib clears colour and depth: a packed depth-stencil buffer
    /// cleared without its stencil has every pixel read and rewritten to keep the stencil bits, a software
    /// rasteriser's slowest fill, where clearing both is a plain one.
    /// </summary>
    public static void ClearScreen(Raylib_cs.Color color)
    {
        if (ClearFunction is null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ClearFunction(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Hands what was drawn so far to the rasteriser without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushFunction is not null)
            FlushFunction();
    }

    private static nint Load()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : 0;
    }
}
