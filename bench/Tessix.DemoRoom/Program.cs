/*
 * Parses the command line, builds the bench or demo scene in an engine host and runs it in real
 * time, with or without a window. Both paths keep the same order: host, scene, the FrameScript
 * system, then RunRealtime, which returns when the run is over. The exit code is 0 after a run or
 * the help text, 2 for arguments that do not parse and 3 when a window has no display to open on.
 */
using Tessix.DemoRoom;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Raylib;
using Tessix.Engine.Raylib.Shell;

DemoRoomOptions options;
try
{
    options = DemoRoomOptions.Parse(args);
}
catch (FormatException error)
{
    Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine(DemoRoomOptions.Usage);
    return 2;
}
if (options.Run.Help)
{
    Console.WriteLine(DemoRoomOptions.Usage);
    return 0;
}

// Declared out here so that it outlives the host in either path and is disposed only after the run
// has returned.
using var signals = new StopSignals();
var sceneName = options.BenchScene ? "bench" : "demo";
return options.Run.Headless ? RunHeadless(options, sceneName, signals) : RunWindow(options, sceneName, signals);

static int RunHeadless(DemoRoomOptions options, string sceneName, StopSignals signals)
{
    using var host = new EngineHost(new HostOptions { Headless = true, LogToConsole = true, Name = "demo" });
    _ = new ScriptedInput(host);
    if (options.BenchScene)
        BenchScene.Build(options.RepaintEveryFrame);
    else
        DemoScene.Build();
    host.AddSystem(new FrameScript(host, options.Run, sceneName, signals));
    // A frame rate that is null, zero or negative becomes 60 here; only the window path gives a
    // missing rate another meaning.
    using var platform = new HeadlessRealtimePlatform(signals, options.Run.FramesPerSecond is > 0 and var fps ? fps : 60);
    host.Log.Write(LogLevel.Info, "Headless host running; Ctrl+C or SIGTERM stops it.");
    host.RunRealtime(platform);
    host.Log.Write(LogLevel.Info, signals.Reason is { } signal ? $"Headless host stopped on {signal}." : "Headless host stopped.");
    return 0;
}

static int RunWindow(DemoRoomOptions options, string sceneName, StopSignals signals)
{
    if (DisplayCheck.MissingDisplayReason() is { } reason)
    {
        Console.Error.WriteLine($"Cannot open a window: {reason}. Use --headless to run without one.");
        return 3;
    }
    using var host = new EngineHost(new HostOptions { Headless = false, LogToConsole = true, Name = "demo" });
    var run = options.Run;
    // An explicit frame rate wins. Without one, a run with BenchFrames set asks for 0 and other
    // runs ask for DisplayRefresh.
    var platform = new RaylibPlatform(host, new RaylibWindowOptions
    {
        TargetFramesPerSecond = run.FramesPerSecond ?? (run.BenchFrames is not null ? 0 : RaylibWindowOptions.DisplayRefresh),
        Audio = !run.NoAudio,
        Antialiasing = !run.NoMultisampling,
        ShowFrameStats = run.Stats,
        CloseOnEscape = true,
    });
    // Set per scene but called only after RunRealtime returns, so the counts it prints are those
    // at the end of the run.
    Func<string> report;
    if (options.BenchScene)
    {
        BenchScene.Build(options.RepaintEveryFrame);
        report = () => $"bench scene: canvas repaints={platform.CanvasRepaintCount}";
    }
    else
    {
        var demo = DemoScene.Build();
        report = () =>
            $"demo: sound playing={demo.Hum.IsPlaying} device={platform.SoundDeviceReady} device starts={platform.DeviceStarts(demo.Hum)} one-shots={platform.OneShotsStarted} " +
            $"font={(platform.FontIsFallback ? "built-in" : "DejaVu")} canvas repaints={platform.CanvasRepaintCount} blips={demo.Blip.PlayVersion}";
    }
    host.AddSystem(new FrameScript(host, run, sceneName, signals, () => platform.DrawTimes.MeanSeconds, () => platform.DrawnFrames));
    host.RunRealtime(platform);
    Console.WriteLine(report());
    host.Log.Write(LogLevel.Info, "Window closed.");
    return 0;
}
