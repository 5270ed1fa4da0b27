using System.Runtime.InteropServices;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Tells a software rasteriser (Mesa's llvmpipe under a virtual display, a remote desktop without a GPU) from a
/// graphics card: before the window opens from what the display offers, and after through the GL library's own two
/// oldest entry points, with the window's context current. Multisampling costs a software rasteriser close to half
/// its frame; a card does it almost for free.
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

    /// <summary>
    /// Whether GL on this display can only be a software rasteriser, known before any window opens: Mesa is told to
    /// rasterise in software, or the X display offers no direct rendering (neither DRI3 nor DRI2, as under Xvfb or
    /// over a forwarded connection). A window made multisampled keeps four samples a pixel to clear, fill and resolve
    /// even with multisampling switched off afterwards, so such a window must not ask for it.
    /// </summary>
    public static bool ExpectedBeforeWindow()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (IsTrue(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"))
            || Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe")
            return true;
        // A Wayland session draws through its own compositor's buffers; only an X display is asked.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        return XDisplayLacksDirectRendering();
    }

    private static bool IsTrue(string? value) =>
        value is not null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase)
            || value.Equals("yes", StringComparison.OrdinalIgnoreCase) || value.Equals("y", StringComparison.OrdinalIgnoreCase));

    private static bool XDisplayLacksDirectRendering()
    {
        // The library stays loaded: the window's own X connection uses it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return false;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
            return false;
        try
        {
            var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query;
            return !HasExtension(queryExtension, display, "DRI3"u8) && !HasExtension(queryExtension, display, "DRI2"u8);
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)close)(display);
        }
    }

    private static bool HasExtension(delegate* unmanaged<nint, byte*, int*, int*, int*, int> queryExtension, nint display, ReadOnlySpan<byte> name)
    {
        Span<byte> text = stackalloc byte[name.Length + 1];
        name.CopyTo(text);
        text[^1] = 0;
        int opcode, firstEvent, firstError;
        fixed (byte* p = text)
            return queryExtension(display, p, &opcode, &firstEvent, &firstError) != 0;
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
        address = GlFunctions.Get(function);
        return address != 0;
    }
}
