using System.Diagnostics;
using System.Text;

namespace Tessix.EndToEnd.Tests;

/// <summary>A real program (the game, the demo room, the room server) as a child process, with its output collected line by line.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly object gate = new();
    private int closedStreams;
    private bool ended;

    // How often a wait with work to do in between wakes when the program writes nothing.
    private const double FrameSeconds = 1.0 / 30.0;

    private AppProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output
    {
        get
        {
            lock (gate)
                return output.ToString();
        }
    }

    /// <summary>The game.</summary>
    public static AppProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        StartProgram(ProgramPath("Tessix.App"), args, environment);

    /// <summary>The backend's demo and benchmark room.</summary>
    public static AppProcess StartDemoRoom(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        StartProgram(ProgramPath("Tessix.DemoRoom"), args, environment);

    /// <summary>The room server's console program.</summary>
    public static AppProcess StartServer(IEnumerable<string> args) =>
        StartProgram(ProgramPath("Tessix.Rooms.Server"), args, null);

    // The programs this project references are built next to the tests.
    private static string ProgramPath(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    private static AppProcess StartProgram(string app, IEnumerable<string> args, IDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        start.ArgumentList.Add(app);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                    start.Environment.Remove(key);
                else
                    start.Environment[key] = value;
            }
        }
        return new AppProcess(Process.Start(start) ?? throw new InvalidOperationException("The app did not start."));
    }

    /// <summary>Runs the game to its end and answers its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 90) =>
        RunToEnd(Start(args, environment), timeoutSeconds);

    /// <summary>Runs the demo room to its end and answers its exit code and output.</summary>
    public static (int ExitCode, string Output) RunDemoRoom(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 90) =>
        RunToEnd(StartDemoRoom(args, environment), timeoutSeconds);

    private static (int ExitCode, string Output) RunToEnd(AppProcess started, int timeoutSeconds)
    {
        using var app = started;
        var code = app.WaitForExit(timeoutSeconds);
        return (code, app.Output);
    }

    public int WaitForExit(int timeoutSeconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within {timeoutSeconds} s. Output:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the output contains <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, int timeoutSeconds = 60, Action? whileWaiting = null) =>
        WaitFor(output => output.Contains(text, StringComparison.Ordinal), $"write '{text}'", timeoutSeconds, whileWaiting);

    /// <summary>Does <paramref name="act"/> and waits until the output holds one more line with <paramref name="text"/> than before.</summary>
    public void WaitForNext(string text, Action act, int timeoutSeconds = 60, Action? whileWaiting = null)
    {
        var before = LinesWith(Output, text);
        act();
        WaitFor(output => LinesWith(output, text) > before, $"write another '{text}'", timeoutSeconds, whileWaiting);
    }

    /// <summary>How many lines of <paramref name="output"/> contain <paramref name="text"/>.</summary>
    public static int LinesWith(string output, string text) =>
        output.Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Waits until the output meets <paramref name="condition"/>, woken by each line the program writes; the
    /// timeout only guards against a program that never does. <paramref name="whileWaiting"/> runs at least
    /// once a frame (a headless game in the test's own process keeps running through it).
    /// </summary>
    public void WaitFor(Func<string, bool> condition, string what, int timeoutSeconds = 60, Action? whileWaiting = null)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            lock (gate)
            {
                var text = output.ToString();
                if (condition(text))
                    return;
                if (ended)
                    throw new InvalidOperationException($"The program ended before it did {what}. Output:\n{text}");
                var left = TimeSpan.FromSeconds(timeoutSeconds) - deadline.Elapsed;
                if (left <= TimeSpan.Zero)
                    throw new TimeoutException($"The program did not {what} within {timeoutSeconds} s. Output:\n{text}");
                Monitor.Wait(gate, whileWaiting is null ? left : TimeSpan.FromSeconds(Math.Min(left.TotalSeconds, FrameSeconds)));
            }
            whileWaiting?.Invoke();
        }
    }

    /// <summary>Asks the program to stop (SIGTERM, as a service manager would) and answers its exit code.</summary>
    public int Terminate(int timeoutSeconds = 60)
    {
        // Only while it runs: the id of an ended process may already be another's.
        if (!process.HasExited)
            Tool.Run("kill", "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return WaitForExit(timeoutSeconds);
    }

    private void Append(string? line)
    {
        lock (gate)
        {
            if (line is null)
                ended = ++closedStreams == 2;
            else
                output.AppendLine(line);
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
