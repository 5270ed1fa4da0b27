using System.Diagnostics;

namespace Tessix.Testing;

/// <summary>Waits for work that runs on threads of its own (a transport's, a sender's) to reach a state, never a set time.</summary>
public static class ThreadWait
{
    public static void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > Rig.DefaultTimeoutSeconds)
            {
                throw new TimeoutException($"timed out waiting: {what}");
            }

            Thread.Yield();
        }
    }
}
