using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessix.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons as the window system reports it, queued so that each frame takes
/// one edge per button: a press and release within one frame (a quick click, a touchpad's tap) become a press in
/// one frame and a release in the next, where raylib's per-frame button state shows nothing at all.
/// </summary>
/// <remarks>
/// raylib exports none of the GLFW functions it is built with, but its full symbol table still names them: the
/// hook takes glfwSetMouseButtonCallback from there (Linux only) and passes every report on to raylib's own callback.
/// </remarks>
internal sealed unsafe class GlfwMouseButtonHook
{
    private static readonly HostLocal<GlfwMouseButtonHook?> installed = new();

    private readonly Queue<bool>[] edges = [new(), new(), new()];
    private delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    private GlfwMouseButtonHook()
    {
    }

    /// <summary>
    /// Where raylib's glfwSetMouseButtonCallback is (0, with the reason, where it cannot be found). Reading raylib's
    /// symbol table needs neither the window nor the host, so it can be done while the host is busy elsewhere.
    /// </summary>
    public static Site Find()
    {
        if (!OperatingSystem.IsLinux())
            return new Site(0, "the window system's callbacks are only reachable on Linux");
        var path = LoadedLibraryPath("libraylib");
        if (path is null)
            return new Site(0, "libraylib is not among the loaded libraries");
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(path, "InitWindow", "glfwSetMouseButtonCallback");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return new Site(0, $"{path} could not be read: {e.Message}");
        }
        if (!symbols.TryGetValue("InitWindow", out var initWindowOffset) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setCallbackOffset))
            return new Site(0, $"{path} has no symbol table naming glfwSetMouseButtonCallback");

        // The load bias is where the library really sits: an exported function's address minus its offset in the file.
        var initWindow = NativeLibrary.GetExport(NativeLibrary.Load(path), "InitWindow");
        return new Site(initWindow - (nint)initWindowOffset + (nint)setCallbackOffset, "");
    }

    /// <summary>Hooks the open window's mouse buttons for <paramref name="host"/> through the setter <see cref="Find"/> found; null, with the reason, where it cannot.</summary>
    public static GlfwMouseButtonHook? TryInstall(EngineHost host, Site site, out string reason)
    {
        reason = site.Reason;
        if (site.SetCallback == 0)
            return null;
        var setCallback = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)site.SetCallback;
        var hook = new GlfwMouseButtonHook();
        installed.Set(host, hook);
        hook.raylibCallback = setCallback(RL.GetWindowHandle(), &OnMouseButton);
        return hook;
    }

    /// <summary>The next queued edge of <paramref name="button"/> (0 left, 1 right, 2 middle): true for a press.</summary>
    public bool TryTakeEdge(int button, out bool pressed) => edges[button].TryDequeue(out pressed);

    // The window system reports from inside raylib's event poll, which runs in the host's frame.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (EngineHost.CurrentOrNull is not { } host || installed.Get(host) is not { } hook)
            return;
        const int release = 0, press = 1;
        if ((uint)button < InputState.MouseButtonCount && action is press or release)
            hook.edges[button].Enqueue(action == press);
        if (hook.raylibCallback != null)
            hook.raylibCallback(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0)
                continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal))
                return path;
        }
        return null;
    }

    /// <summary>Where the callback setter is, or why it is not there.</summary>
    internal readonly record struct Site(nint SetCallback, string Reason);
}
