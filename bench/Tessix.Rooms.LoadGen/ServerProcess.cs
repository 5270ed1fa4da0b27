using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessix.Rooms.LoadGen;

/// <summary>The room server as a child process on loopback, with its CPU time and resident memory read from /proc.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly TaskCompletionSource<int> port = new();

    public ServerProcess(string dll, int maxConnections, int maxRooms, int tickMs, IEnumerable<string>? extraArgs = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "exec", dll, "--port", "0", "--max-connections", maxConnections.ToString(CultureInfo.InvariantCulture),
            "--max-rooms", maxRooms.ToString(CultureInfo.InvariantCulture), "--tick-ms", tickMs.ToString(CultureInfo.InvariantCulture),

            // Every load client connects from loopback: lift the caps meant for one machine among many.
            "--max-connections-per-address", maxConnections.ToString(CultureInfo.InvariantCulture),
            "--max-rooms-per-address", maxRooms.ToString(CultureInfo.InvariantCulture),
        }.Concat(extraArgs ?? []))
        {
            info.ArgumentList.Add(arg);
        }

        process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the server");

        // The server logs every connection; keep reading so its output pipe never fills and blocks it.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && ForwardedLine().Match(e.Data) is { Success: true } forwarded)
            {
                Console.WriteLine("server: " + e.Data[forwarded.Index..]);
            }

            if (e.Data is not null && ListeningLine().Match(e.Data) is { Success: true } m)
            {
                port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Pid => process.Id;

    public int WaitForPort()
    {
        if (!port.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException("the server did not report its port");
        }

        return port.Task.Result;
    }

    /// <summary>Keeps every thread the server has on the given processors (taskset's list).</summary>
    public void Pin(string cpus)
    {
        using var taskset = Process.Start("taskset", ["-a", "-p", "-c", cpus, Pid.ToString(CultureInfo.InvariantCulture)])!;
        taskset.WaitForExit();
        if (taskset.ExitCode != 0)
        {
            throw new InvalidOperationException($"taskset could not pin the server to {cpus}");
        }
    }

    /// <summary>Sets the nice value of every thread the server has (Linux keeps one per thread).</summary>
    public void Renice(int nice)
    {
        foreach (var task in Directory.GetDirectories($"/proc/{Pid}/task"))
        {
            using var renice = Process.Start("renice", ["-n", nice.ToString(CultureInfo.InvariantCulture), "-p", Path.GetFileName(task)]);
            renice.WaitForExit();
        }
    }

    /// <summary>User plus system CPU seconds used so far.</summary>
    public double CpuSeconds() => CpuSecondsOf(Pid);

    public static double CpuSecondsOf(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    // Its figures every 10 s, and when it switches between paced and triggered sends.
    [GeneratedRegex(@"Tick stats|Sends (paced|triggered)")]
    private static partial Regex ForwardedLine();

    [GeneratedRegex(@"listening on [0-9.]+:(\d+)")]
    private static partial Regex ListeningLine();
}
