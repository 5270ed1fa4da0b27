using Tessix.App;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Raylib;
using Tessix.Headset;

AppOptions options;
HeadsetOptions headsetOptions;
try
{
    options = AppOptions.Parse(args);
    headsetOptions = HeadsetOptions.Parse(args);
}
catch (FormatException error)
{
    Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

using var signals = new StopSignals();
return options.Headless ? RunHeadless(options, headsetOptions, signals) : RunWindow(options, headsetOptions, signals);

static int RunHeadless(AppOptions options, HeadsetOptions headsetOptions, StopSignals signals)
{
    using var host = new EngineHost(new HostOptions { Headless = true, LogToConsole = true, Name = "app" });
    _ = new ScriptedInput(host);
    if (options.Demo)
        DemoScene.Build();
    else if (options.BenchScene)
        BenchScene.Build(options.RepaintEveryFrame);
    using var server = options.Demo || options.BenchScene ? null : GameStart.Run(host, headsetOptions, options);
    host.AddSystem(new FrameScript(host, options, signals));
    using var platform = new HeadlessRealtimePlatform(signals, options.FramesPerSecond is > 0 and var fps ? fps : 60);
    host.Log.Write(LogLevel.Info, "Headless host running; Ctrl+C or SIGTERM stops it.");
    host.RunRealtime(platform);
    host.Log.Write(LogLevel.Info, signals.Reason is { } signal ? $"Headless host stopped on {signal}." : "Headless host stopped.");
    return 0;
}

static int RunWindow(AppOptions options, HeadsetOptions headsetOptions, StopSignals signals)
{
    if (DisplayCheck.MissingDisplayReason() is { } reason)
    {
        Console.Error.WriteLine($"Cannot open a window: {reason}. Use --headless to run without one.");
        return 3;
    }
    using var host = new EngineHost(new HostOptions { Headless = false, LogToConsole = true, Name = "app" });
    var benchmarking = options.BenchFrames is not null;
    var platform = new RaylibPlatform(host, new RaylibWindowOptions
    {
        TargetFramesPerSecond = options.FramesPerSecond ?? (benchmarking ? 0 : 90),
        Audio = !options.NoAudio,
        Antialiasing = !options.NoMultisampling,
        ShowFrameStats = options.Stats,
        // In the game Escape is the controller's Back button.
        CloseOnEscape = options.Demo || options.BenchScene,
    });
    Func<string>? report = null;
    IDisposable? server = null;
    if (options.Demo)
    {
        var demo = DemoScene.Build();
        report = () =>
            $"demo: sound playing={demo.Hum.IsPlaying} device={platform.SoundDeviceReady} device starts={platform.DeviceStarts(demo.Hum)} one-shots={platform.OneShotsStarted} " +
            $"font={(platform.FontIsFallback ? "built-in" : "DejaVu")} canvas repaints={platform.CanvasRepaintCount} blips={demo.Blip.PlayVersion}";
    }
    else if (options.BenchScene)
    {
        BenchScene.Build(options.RepaintEveryFrame);
        report = () => $"bench scene: canvas repaints={platform.CanvasRepaintCount}";
    }
    else
    {
        server = GameStart.Run(host, headsetOptions, options);
    }
    host.AddSystem(new FrameScript(host, options, signals, () => platform.DrawTimes.MeanSeconds));
    host.RunRealtime(platform);
    if (report is not null)
        Console.WriteLine(report());
    host.Log.Write(LogLevel.Info, "Window closed.");
    server?.Dispose();
    return 0;
}
