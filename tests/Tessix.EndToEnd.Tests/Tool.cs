using System.Diagnostics;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// The command-line tools the window tests drive and read the display with (xdotool, import, convert,
/// tesseract, kill): one checked way to run them, so a tool that fails or hangs fails the test and says why.
/// </summary>
internal static class Tool
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static bool Exists(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, name)))
                return true;
        }
        return false;
    }

    /// <summary>Runs a tool to its end and answers what it printed; a non-zero exit code or a hang throws with its error output.</summary>
    public static string Run(string tool, params string[] args)
    {
        var command = string.Join(' ', [tool, .. args]);
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Tesseract's worker threads spin for a free core: on a busy machine one page then takes a minute instead of a second.
        start.Environment["OMP_THREAD_LIMIT"] = "1";
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"'{command}' did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{command}' did not finish within {Timeout.TotalSeconds:0} s.");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"'{command}' failed with exit code {process.ExitCode}: {error.Result.Trim()}");
        return output.Result;
    }
}
