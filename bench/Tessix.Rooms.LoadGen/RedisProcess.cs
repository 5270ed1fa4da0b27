/*
 * Starts a redis-server child process and blocks in the constructor until its output says it
 * accepts connections, so an instance can be used as soon as it exists. Endpoint is the address to
 * connect to, CpuSeconds looks the child up by its process id, and Dispose ends it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tessix.Rooms.LoadGen;

/// <summary>A redis-server of the benchmark's own on a free loopback port, so the directory's CPU is measured beside the servers'.</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly Process process;

    public RedisProcess()
    {
        // Binding to port 0 lets the system pick a free port; the listener closes with this block
        // so that redis-server can bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
        {
            info.ArgumentList.Add(arg);
        }

        var ready = new TaskCompletionSource();
        process = Process.Start(info) ?? throw new InvalidOperationException("cannot start redis-server");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Ready to accept connections", StringComparison.Ordinal) == true)
            {
                ready.TrySetResult();
            }
        };
        // Standard error is redirected, so it must be drained or a full pipe could block the
        // child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException("redis-server did not get ready");
        }
    }

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    public double CpuSeconds() => ServerProcess.CpuSecondsOf(process.Id);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }
}
