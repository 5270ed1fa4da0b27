/*
 * Parses the command line, then runs the game either headless or in a window until the host stops.
 * Both paths create an EngineHost, compose the game on it through GameStart, add a FrameScript and
 * block in RunRealtime. They differ in platform and in who disposes the room server. The exit code
 * is 0 after a normal run or help, 2 for a bad command line and 3 when there is no display.
 */
using Tessix.App;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Raylib;
using Tessix.Engine.Raylib.Shell;
using Tessix.Headset;

// Taken first, so the runtime's own start is told apart from ours.
var startup = new StartupReport();
AppOptions options;
HeadsetOptions headsetOptions;
// Both parsers read the same arguments, so an option known only to HeadsetOptions must also be
// accepted in AppOptions.Parse, or it is refused as unknown.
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
if (options.Run.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

using var signals = new StopSignals();
const string SceneName = "game";
return options.Run.Headless ? RunHeadless(options, headsetOptions, signals) : RunWindow(options, headsetOptions, signals, options.StartupTimes ? startup : null);

static int RunHeadless(AppOptions options, HeadsetOptions headsetOptions, StopSignals signals)
{
    using var host = new EngineHost(new HostOptions { Headless = true, LogToConsole = true, Name = "app" });
    // Comes before GameStart.Run, which expects the device source to be on the host already.
    _ = new ScriptedInput(host);
    // Null when --server names a remote server, which using allows. Disposal runs in reverse
    // order: platform, server, host.
    using var server = GameStart.Run(host, headsetOptions, options);
    host.AddSystem(new FrameScript(host, options.Run, SceneName, signals));
    // A missing rate and a rate of 0 both fall back to 60.
    using var platform = new HeadlessRealtimePlatform(signals, options.Run.FramesPerSecond is > 0 and var fps ? fps : 60);
    host.Log.Write(LogLevel.Info, "Headless host running; Ctrl+C or SIGTERM stops it.");
    host.RunRealtime(platform);
    host.Log.Write(LogLevel.Info, signals.Reason is { } signal ? $"Headless host stopped on {signal}." : "Headless host stopped.");
    return 0;
}

static int RunWindow(AppOptions options, HeadsetOptions headsetOptions, StopSignals signals, StartupReport? startup)
{
    // Checked before the host is created, so a machine without a display leaves early with a hint
    // to use --headless.
    if (DisplayCheck.MissingDisplayReason() is { } reason)
    {
        Console.Error.WriteLine($"Cannot open a window: {reason}. Use --headless to run without one.");
        return 3;
    }
    using var host = new EngineHost(new HostOptions { Headless = false, LogToConsole = true, Name = "app" });
    var run = options.Run;
    // Assigned inside the composition callback, so it cannot be a using declaration; it is
    // disposed by hand once the run has ended and before the host goes.
    IDisposable? server = null;
    // The game is composed (no GL needed) while the window opens.
    var platform = new RaylibPlatform(host, new RaylibWindowOptions
    {
        TargetFramesPerSecond = run.FramesPerSecond ?? (run.BenchFrames is not null || options.BenchMatchFrames is not null ? 0 : RaylibWindowOptions.DisplayRefresh),
        Audio = !run.NoAudio,
        Antialiasing = !run.NoMultisampling,
        ShowFrameStats = run.Stats,
        // In the game Escape is the controller's Back button.
        CloseOnEscape = false,
    }, () =>
    {
        server = GameStart.Run(host, headsetOptions, options);
        startup?.Mark("content");
    });
    startup?.Mark("window", platform.WindowOpenedUtc);
    // Only hands over the delegate; StartupReport calls it at the end of the first frame, when
    // there is a drawing time to read.
    startup?.ReadDrawingFrom(() => platform.DrawTimes.LastSeconds);
    if (startup is not null)
        host.AddSystem(startup);
    if (options.BenchMatchFrames is int benchMatchFrames)
        host.AddSystem(new MatchBench(host, platform, benchMatchFrames));
    host.AddSystem(new FrameScript(host, run, SceneName, signals, () => platform.DrawTimes.MeanSeconds, () => platform.DrawnFrames));
    host.RunRealtime(platform);
    host.Log.Write(LogLevel.Info, "Window closed.");
    server?.Dispose();
    return 0;
}
