using Xunit;

namespace Tessix.Testing;

/// <summary>A test that needs a real redis-server; skipped, saying why, on a machine without one.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServerProcess.Binary is null)
            Skip = "redis-server is not installed here (Debian: apt-get install redis-server; .ci/run installs it)";
    }
}
