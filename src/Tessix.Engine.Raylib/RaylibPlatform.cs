using System.Diagnostics;
using System.Numerics;
using Tessix.Engine.Audio;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// The desktop backend: a native window with its clock, drawing, sound and devices for one host. It reads
/// the devices first in the frame, draws after late update, and writes screenshots after drawing. F11
/// toggles fullscreen, F3 the frame-time read-out. Open it only where <see cref="DisplayCheck.HasDisplay"/>
/// is true: raylib ends the process without a display.
/// </summary>
public sealed class RaylibPlatform : IFramePlatform, IDisposable
{
    private const double RedrawIntervalSeconds = 1.0;

    /// <summary>Logged the first time a frame is left undrawn because the picture on screen is still right.</summary>
    public const string UnchangedPictureLog = "Picture unchanged: frames are left undrawn until something in view changes.";

    private readonly EngineHost host;
    private readonly RaylibWindowOptions options;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly RaylibInput input;
    private readonly FontSet fonts;
    private readonly TextureCache textures = new();
    private readonly CanvasPainter canvasPainter;
    private readonly WorldRenderer world;
    private readonly RaylibAudio audio;
    private readonly List<Rendering.Camera> cameras = [];
    private readonly List<IWorldCanvas> canvases = [];
    private readonly Comparison<Rendering.Camera> byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly FrameSignature signature = new();
    private double lastFrameStart = -1;
    private double nextFrameDue = -1;
    private double lastDrawn = double.NegativeInfinity;
    private int windowedWidth;
    private int windowedHeight;
    private bool disposed;

    /// <param name="host">The host this window draws and reads the devices for.</param>
    /// <param name="options">The window's size, frame rate, sound and multisampling.</param>
    /// <param name="whileWindowOpens">
    /// Work for the host that needs no GL (composing the game), run on a worker while the window and its GL context
    /// come up on this thread, with the host current there; the constructor returns once both are done, and throws what
    /// the work threw. The host's font metrics, pointer source, screen size and this platform (the first of its systems)
    /// are in place before it starts; nothing else touches the host meanwhile.
    /// </param>
    public RaylibPlatform(EngineHost host, RaylibWindowOptions? options = null, Action? whileWindowOpens = null)
    {
        if (DisplayCheck.MissingDisplayReason() is { } reason)
            throw new InvalidOperationException($"Cannot open a window: {reason}.");
        if (RL.IsWindowReady())
            throw new InvalidOperationException("A window is already open: raylib drives one window per process.");
        if (host.IsHeadless)
            throw new InvalidOperationException("A headless host cannot drive a window: create it with Headless = false.");
        this.host = host;
        this.options = options ?? new RaylibWindowOptions();
        // This thread goes straight to the window; the rest of the start-up (the fonts, the host's side of the backend
        // and the given work) runs meanwhile on a thread of its own (a pool thread could wait on the fonts' workers on
        // a machine of two cores).
        var builtInGlyphs = new TaskCompletionSource<GlyphAdvances>(TaskCreationOptions.RunContinuationsAsynchronously);
        var rasterising = new TaskCompletionSource<Task<FontSet.PreparedFonts>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = Task.Factory.StartNew(() => PrepareHost(rasterising, builtInGlyphs.Task, whileWindowOpens),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        string? renderer;
        try
        {
            renderer = OpenWindow(out var multisampling);
            Multisampling = multisampling;
            WindowOpenedUtc = DateTime.UtcNow;
            builtInGlyphs.SetResult(GlyphAdvances.Of(RL.GetFontDefault()));
        }
        finally
        {
            // Work measuring text in the built-in font must not wait for ever on a window that failed to open.
            builtInGlyphs.TrySetCanceled();
        }
        RL.SetWindowMinSize(320, 180);
        RL.SetExitKey(this.options.CloseOnEscape ? KeyboardKey.Escape : KeyboardKey.Null);
        TargetFramesPerSecond = this.options.TargetFramesPerSecond == RaylibWindowOptions.DisplayRefresh
            ? RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()) is > 0 and var refresh ? refresh : RaylibWindowOptions.FallbackRefreshRate
            : this.options.TargetFramesPerSecond;
        // The frame rate is held here rather than by raylib, so that a frame left undrawn waits the same as a drawn one.
        RL.SetTargetFPS(0);
        ShowFrameStats = this.options.ShowFrameStats;
        // GL's share of the start-up leaves the host alone, so it goes on beside the composition.
        fonts = new FontSet(rasterising.Task.GetAwaiter().GetResult());
        canvasPainter = new CanvasPainter(fonts, textures);
        world = new WorldRenderer(host.Log, canvasPainter) { FlushWhileDrawing = SoftwareGl.IsSoftware(renderer) };
        var mouseButtonHookSite = GlfwMouseButtonHook.Find();
        preparing.GetAwaiter().GetResult();
        foreach (var warning in fonts.Warnings)
            host.Log.Write(LogLevel.Warning, warning);
        if (!world.LightingCompiled)
            host.Log.Write(LogLevel.Warning, "The lighting shader did not compile; shapes are drawn flat.");
        input = new RaylibInput(host, mouseButtonHookSite);
        audio = new RaylibAudio(host, this.options.Audio);
        host.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        host.Log.Write(LogLevel.Info, $"Window open: {host.Screen.Width}x{host.Screen.Height}, frame rate held to {(TargetFramesPerSecond > 0 ? TargetFramesPerSecond + " Hz" : "none")}, " +
            $"GL {renderer ?? "unknown"}, multisampling {(Multisampling ? "on" : this.options.Antialiasing ? "off (software GL)" : "off")}.");
    }

    // Everything of the start-up that needs no GL, while the window opens: the host is touched by this thread alone
    // until it is done. The glyphs rasterise on workers; text is measured from them before their texture exists.
    private void PrepareHost(TaskCompletionSource<Task<FontSet.PreparedFonts>> rasterising, Task<GlyphAdvances> builtInGlyphs, Action? whileWindowOpens)
    {
        using var entered = host.Enter();
        Task<FontSet.PreparedFonts> preparedFonts;
        try
        {
            preparedFonts = FontSet.Prepare();
            rasterising.SetResult(preparedFonts);
        }
        catch (Exception exception)
        {
            rasterising.SetException(exception);
            throw;
        }
        FontMetrics.Install(host, new RaylibFontMetrics(FontSet.Measured(preparedFonts, builtInGlyphs)));
        InputStateUISource.Install(host);
        host.Screen.Resize(options.Width, options.Height);
        host.AddSystem(this);
        whileWindowOpens?.Invoke();
    }

    // Software GL draws single-sampled (multisampling would cost it close to half its frame), and a multisampled window
    // takes it a tenth of a second longer to open: where the display shows beforehand that GL will draw in software,
    // the window asks for no samples. Where a graphics card draws after all, the window is opened again with them.
    private string? OpenWindow(out bool multisampling)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        nint connection = 0;
        try
        {
            var expectSoftware = options.Antialiasing && SoftwareGl.ExpectedBeforeWindow(out connection);
            var samples = options.Antialiasing && !expectSoftware;
            InitWindow(samples);
            var renderer = SoftwareGl.RendererName();
            if (!samples && expectSoftware && renderer is not null && !SoftwareGl.IsSoftware(renderer))
            {
                RL.CloseWindow();
                samples = true;
                InitWindow(samples);
                renderer = SoftwareGl.RendererName();
            }
            multisampling = samples && !(SoftwareGl.IsSoftware(renderer) && SoftwareGl.DisableMultisampling());
            return renderer;
        }
        finally
        {
            SoftwareGl.CloseDisplay(connection);
        }
    }

    private void InitWindow(bool multisampled)
    {
        var flags = multisampled ? ConfigFlags.Msaa4xHint : 0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
    }

    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>When the window and its GL context were up (work given to the constructor may have gone on after).</summary>
    public DateTime WindowOpenedUtc { get; }

    /// <summary>Whether drawing is multisampled: asked for, and kept only where a graphics card does it.</summary>
    public bool Multisampling { get; }

    /// <summary>The frame rate the window holds (0: as fast as it can).</summary>
    public int TargetFramesPerSecond { get; }

    public bool ShouldClose => disposed || RL.WindowShouldClose();

    public bool ShowFrameStats { get; set; }

    /// <summary>Seconds from one frame's start to the next's.</summary>
    public FrameStats Frames { get; } = new();

    /// <summary>Seconds the drawing of a frame took, buffer swap included (and the wait for the target frame rate, if one is set).</summary>
    public FrameStats DrawTimes { get; } = new();

    /// <summary>Of <see cref="DrawTimes"/>: repainting the canvases' textures that changed.</summary>
    public FrameStats CanvasPaintTimes { get; } = new();

    /// <summary>Of <see cref="DrawTimes"/>: handing the cameras' scenes to GL (software GL rasterises much of it later, at present).</summary>
    public FrameStats WorldTimes { get; } = new();

    /// <summary>Of <see cref="DrawTimes"/>: flushing the batch, the buffer swap and any wait for the target frame rate.</summary>
    public FrameStats PresentTimes { get; } = new();

    public int CanvasRepaintCount => canvasPainter.RepaintCount;

    /// <summary>Mesh draw calls of the last drawn frame (a mesh in pieces counts each piece drawn).</summary>
    public int MeshDrawCount { get; private set; }

    public bool SoundDeviceReady => audio.DeviceReady;

    public bool FontIsFallback => fonts.IsFallback;

    /// <summary>Whether the sound device is really playing this source now (false without a device).</summary>
    public bool IsDevicePlaying(AudioSource source) => audio.IsDevicePlaying(source);

    /// <summary>How often the sound device took up this source's sound (0 without a device).</summary>
    public int DeviceStarts(AudioSource source) => audio.DeviceStarts(source);

    /// <summary>One-shots handed to the sound device since start (0 without a device).</summary>
    public int OneShotsStarted => audio.OneShotsStarted;

    /// <summary>Frames drawn and presented since start.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames that would have drawn the picture already shown, and were not drawn.</summary>
    public int UndrawnFrames { get; private set; }

    public void WaitForNextFrame()
    {
        if (TargetFramesPerSecond <= 0)
            return;
        var period = 1.0 / TargetFramesPerSecond;
        var now = Now;
        // Behind by more than a frame: start afresh rather than rush to catch up.
        nextFrameDue = nextFrameDue < 0 || now - nextFrameDue > period ? now + period : nextFrameDue + period;
        if (nextFrameDue > now)
            RL.WaitTime(nextFrameDue - now);
    }

    public void OnInput()
    {
        var now = Now;
        if (lastFrameStart >= 0)
            Frames.Add(now - lastFrameStart);
        lastFrameStart = now;
        if (RL.IsWindowResized() || RL.GetScreenWidth() != host.Screen.Width || RL.GetScreenHeight() != host.Screen.Height)
        {
            host.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
            signature.Forget();
            host.Log.Write(LogLevel.Info, $"Window size: {host.Screen.Width}x{host.Screen.Height}.");
        }
        input.Read();
        var state = InputState.For(host);
        if (state.GetKeyDown(KeyCode.F11))
            ToggleFullscreen();
        if (state.GetKeyDown(KeyCode.F3))
            ShowFrameStats = !ShowFrameStats;
    }

    public void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            windowedWidth = RL.GetScreenWidth();
            windowedHeight = RL.GetScreenHeight();
            var monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            if (windowedWidth > 0)
                RL.SetWindowSize(windowedWidth, windowedHeight);
        }
        host.Screen.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        signature.Forget();
        host.Log.Write(LogLevel.Info, $"Fullscreen {(RL.IsWindowFullscreen() ? "on" : "off")}: {host.Screen.Width}x{host.Screen.Height}.");
    }

    public void OnDraw()
    {
        var started = Now;
        var registry = RenderRegistry.For(host);
        canvases.Clear();
        canvases.AddRange(registry.Canvases);
        UICanvasView.Collect(host, canvases);
        CollectCameras();
        if (MayKeepLastFrame(registry, started))
        {
            // The picture on screen is still right; the devices are read all the same.
            RL.PollInputEvents();
            if (++UndrawnFrames == 1)
                host.Log.Write(LogLevel.Info, UnchangedPictureLog);
            audio.Update();
            return;
        }
        canvasPainter.DeferMipmaps = DrawnFrames == 0;
        canvasPainter.Update(canvases);
        var painted = Now;
        CanvasPaintTimes.Add(painted - started);
        RL.BeginDrawing();
        GlFunctions.ClearScreen(ColorConvert.ToRaylib(registry.ClearColor.WithAlpha(1f)));
        DrawCameras(registry, host.Screen.Width, host.Screen.Height);
        if (ShowFrameStats)
            DrawFrameStats();
        var drawn = Now;
        WorldTimes.Add(drawn - painted);
        // A screenshot at the window's size is what the window shows, read-out included: flush the batch first.
        Rlgl.DrawRenderBatchActive();
        WriteScreenshots(registry);
        RL.EndDrawing();
        signature.MarkDrawn();
        lastDrawn = started;
        DrawnFrames++;
        PresentTimes.Add(Now - drawn);
        audio.Update();
        DrawTimes.Add(Now - started);
    }

    // Nothing drawn differs from the last frame on screen. A frame is still drawn every second: a window that was
    // covered and is shown again gets its picture back.
    private bool MayKeepLastFrame(RenderRegistry registry, double now)
    {
        var unchanged = signature.IsUnchanged(registry, canvases, cameras, host.Screen.Width, host.Screen.Height);
        return unchanged && !ShowFrameStats && registry.PendingCaptures.Count == 0 && !canvasPainter.HasDeferredMipmaps
            && now - lastDrawn < RedrawIntervalSeconds;
    }

    private void CollectCameras()
    {
        cameras.Clear();
        var all = Rendering.Camera.AllCameras;
        for (var i = 0; i < all.Count; i++)
            cameras.Add(all[i]);
        cameras.Sort(byDepth);
    }

    private void DrawCameras(RenderRegistry registry, int width, int height)
    {
        MeshDrawCount = 0;
        foreach (var camera in cameras)
        {
            world.Draw(registry, canvases, camera, width, height);
            MeshDrawCount += world.DrawnMeshes;
        }
    }

    private void WriteScreenshots(RenderRegistry registry)
    {
        while (registry.PendingCaptures.TryDequeue(out var request))
        {
            try
            {
                var folder = Path.GetDirectoryName(request.Path);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                var written = request.SizeFactor == 1 ? CaptureScreen(request.Path) : CaptureScaled(registry, request);
                host.Log.Write(written ? LogLevel.Info : LogLevel.Warning,
                    written ? $"Screenshot saved: {request.Path}" : $"Screenshot could not be written: {request.Path}");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                host.Log.Write(LogLevel.Warning, $"Screenshot could not be written: {request.Path}: {exception.Message}");
            }
        }
    }

    private static bool CaptureScreen(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Twice the window's resolution means drawing the frame again, off screen, at that size.
    private bool CaptureScaled(RenderRegistry registry, ScreenCaptureRequest request)
    {
        var width = host.Screen.Width * request.SizeFactor;
        var height = host.Screen.Height * request.SizeFactor;
        var target = RL.LoadRenderTexture(width, height);
        try
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(ColorConvert.ToRaylib(registry.ClearColor.WithAlpha(1f)));
            DrawCameras(registry, width, height);
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                RL.ImageFlipVertical(ref image);
                return RL.ExportImage(image, request.Path);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    private void DrawFrameStats()
    {
        var text = $"{Frames.MeanSeconds * 1000.0:0.0} ms  {Frames.FramesPerSecond:0} FPS";
        var font = fonts.Regular;
        const float size = 20f;
        var measured = RL.MeasureTextEx(font, text, size, 0f);
        RL.DrawRectangle(8, 8, (int)measured.X + 16, (int)measured.Y + 10, new Raylib_cs.Color(0, 0, 0, 170));
        RL.DrawTextEx(font, text, new Vector2(16, 13), size, 0f, new Raylib_cs.Color(255, 255, 255, 255));
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        audio.Dispose();
        world.Dispose();
        canvasPainter.Dispose();
        textures.Dispose();
        fonts.Dispose();
        RL.CloseWindow();
    }
}
