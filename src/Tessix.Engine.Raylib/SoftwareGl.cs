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

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Before any window is open: whether GL will draw in software here, as far as the display can tell. Mesa draws in
    /// software where the X server offers no direct rendering (DRI2, DRI3, or the NVIDIA driver's NV-GLX), as Xvfb and
    /// VNC servers do, and where LIBGL_ALWAYS_SOFTWARE asks it to. False wherever it cannot tell (another platform,
    /// no X display): the window's own renderer then decides.
    /// </summary>
    /// <param name="connection">
    /// The X connection the question was asked on (0 if none): close it with <see cref="CloseDisplay"/> once the window
    /// is open. An X server whose last client leaves starts afresh and refuses connections meanwhile (Xvfb does), which
    /// would fail the window's own connection.
    /// </param>
    public static bool ExpectedBeforeWindow(out nint connection)
    {
        connection = 0;
        if (!OperatingSystem.IsLinux())
            return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !TryGetX11(out var x11))
            return false;
        connection = x11.Open(null);
        if (connection == 0)
            return false;
        for (var i = 0; i < DirectRenderingExtensionCount; i++)
        {
            int opcode, firstEvent, firstError;
            fixed (byte* name = DirectRenderingExtension(i))
            {
                if (x11.QueryExtension(connection, name, &opcode, &firstEvent, &firstError) != 0)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Closes the connection <see cref="ExpectedBeforeWindow"/> opened.</summary>
    public static void CloseDisplay(nint connection)
    {
        if (connection != 0 && TryGetX11(out var x11))
            _ = x11.Close(connection);
    }

    private static bool TryGetX11(out X11 functions)
    {
        functions = default;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            return false;
        functions = new X11((delegate* unmanaged<byte*, nint>)open, (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query, (delegate* unmanaged<nint, int>)close);
        return true;
    }

    private const int DirectRenderingExtensionCount = 3;

    private static ReadOnlySpan<byte> DirectRenderingExtension(int index) => index switch
    {
        0 => "DRI3\0"u8,
        1 => "DRI2\0"u8,
        _ => "NV-GLX\0"u8,
    };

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

    private readonly struct X11(delegate* unmanaged<byte*, nint> open, delegate* unmanaged<nint, byte*, int*, int*, int*, int> queryExtension, delegate* unmanaged<nint, int> close)
    {
        public nint Open(byte* name) => open(name);

        public int QueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError) => queryExtension(display, name, opcode, firstEvent, firstError);

        public int Close(nint display) => close(display);
    }
}
