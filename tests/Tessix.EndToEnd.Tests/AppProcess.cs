using System.Diagnostics;
using System.Text;

namespace Tessix.EndToEnd.Tests;

/// <summary>A real program (the game, the demo room, the room server) as a child process, with its output collected line by line.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly object gate = new();

    private AppProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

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

    /// <summary>Waits (in real time: this is another process) until the output contains a text.</summary>
    public void WaitForOutput(string text, int timeoutSeconds = 60)
    {
        var waited = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"The app ended before writing '{text}'. Output:\n{Output}");
            if (waited.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"The app did not write '{text}' within {timeoutSeconds} s. Output:\n{Output}");
            Thread.Sleep(50);
        }
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (gate)
            output.AppendLine(line);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
