using System.Diagnostics;

namespace Tessix.Testing;

/// <summary>
/// A real redis-server of the test's own on a free loopback port, with nothing saved to disk; stopped and started again
/// on the same port for outage tests.
/// </summary>
public sealed class RedisServerProcess : IDisposable
{
    private Process? process;

    /// <summary>Starts a server; with <paramref name="password"/> it lets in only clients that give it.</summary>
    public RedisServerProcess(string? password = null)
    {
        this.password = password;
        Port = FreePorts.Tcp();
        Start();
    }

    private readonly string? password;

    /// <summary>The redis-server binary on the PATH, or null when it is not installed.</summary>
    public static string? Binary { get; } = FindBinary();

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    public bool IsRunning => process is { HasExited: false };

    /// <summary>Starts the server and waits until it accepts connections.</summary>
    public void Start()
    {
        if (IsRunning)
            return;
        var info = new ProcessStartInfo(Binary ?? throw new InvalidOperationException("redis-server is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            info.ArgumentList.Add(arg);
        if (password is not null)
        {
            info.ArgumentList.Add("--requirepass");
            info.ArgumentList.Add(password);
        }
        var ready = new TaskCompletionSource();
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Ready to accept connections", StringComparison.Ordinal) == true)
                ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(20)))
            throw new TimeoutException($"redis-server did not get ready on port {Port}");
    }

    /// <summary>Kills the server: what it held is gone, as after a crash of an unpersisted Redis.</summary>
    public void Stop()
    {
        if (process is null)
            return;
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        process.Dispose();
        process = null;
    }

    public void Dispose() => Stop();

    private static string? FindBinary() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "redis-server"))
            .FirstOrDefault(File.Exists);
}
