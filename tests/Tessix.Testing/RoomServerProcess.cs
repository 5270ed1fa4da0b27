using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessix.Testing;

/// <summary>
/// The room server's console program as a process of its own on a loopback port the system picks, its log kept
/// for the test to wait on. Killed like a crash, or sent SIGTERM like an orchestrator's stop.
/// </summary>
public sealed partial class RoomServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly TaskCompletionSource<int> port = new();

    public RoomServerProcess(params string[] args)
        : this(new Dictionary<string, string>(), args)
    {
    }

    /// <summary>A server with these environment variables set (and the directory's own cleared unless given).</summary>
    public RoomServerProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tessix.Rooms.Server.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var arg in new[] { "--port", "0" }.Concat(args))
            info.ArgumentList.Add(arg);

        // The test's own environment must not hand the server a directory it did not ask for.
        info.Environment.Remove("TESSIX_REDIS");
        info.Environment.Remove("TESSIX_REDIS_PASSWORD");
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the room server did not report its port:\n" + string.Join("\n", Lines));
        Port = port.Task.Result;
    }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Logged(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int CountLogged(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Ends the process at once, as a crash would: it has no chance to take its rooms out of the directory.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
    }

    /// <summary>Asks the process to stop, as an orchestrator does.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
            throw new InvalidOperationException($"kill -TERM {process.Id} failed");
    }

    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private void Note(string? line)
    {
        if (line is null)
            return;
        lock (lines)
            lines.Add(line);
        if (ListeningLine().Match(line) is { Success: true } m)
            port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex ListeningLine();
}
