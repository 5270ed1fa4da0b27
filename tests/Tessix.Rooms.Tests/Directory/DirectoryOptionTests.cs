/*
 * Checks how ServerCommandLine.Parse settles the room directory and the public address from
 * arguments and environment. The environment is handed in as a lookup function, so the rows don't
 * depend on the variables of the machine running them. A refused command line gives null options
 * and an error that names the culprit.
 */
using Tessix.Rooms.Server;

namespace Tessix.Rooms.Tests.Directory;

public sealed class DirectoryOptionTests
{
    [Theory]
    [InlineData(new[] { "--redis", "10.1.2.3:6379", "--public-address", "rooms-2.example.net:5055" }, "", "", "10.1.2.3:6379", "rooms-2.example.net:5055")]
    [InlineData(new string[0], "redis.internal:6380", "", "redis.internal:6380", null)]
    [InlineData(new[] { "--redis", "127.0.0.1:6390" }, "redis.internal:6380", "", "127.0.0.1:6390", null)]
    [InlineData(new string[0], "", "", null, null)]
    [InlineData(new[] { "--redis", "localhost" }, "", "directory must be HOST:PORT", null, null)]
    [InlineData(new[] { "--redis", "localhost:0" }, "", "directory must be HOST:PORT", null, null)]
    [InlineData(new[] { "--public-address", "nowhere" }, "", "public address", null, null)]
    [InlineData(new string[0], "no-port", "TESSIX_REDIS", null, null)]
    [InlineData(new[] { "--redis", "127.0.0.1:6379", "--address", "0.0.0.0" }, "", "--public-address", null, null)]
    [InlineData(new[] { "--redis-password", "hunter2" }, "", "unknown option", null, null)]
    public void The_directory_is_set_by_option_or_environment_and_the_command_line_wins(string[] args, string redisVariable,
        string errorPart, string? endpoint, string? publicAddress)
    {
        // The password is set for all rows, so those without an endpoint show that it alone does
        // not create a directory.
        var environment = new Dictionary<string, string> { ["TESSIX_REDIS"] = redisVariable, ["TESSIX_REDIS_PASSWORD"] = "from-env" };
        var options = ServerCommandLine.Parse(args, out var error, name => environment.GetValueOrDefault(name));
        if (errorPart.Length > 0)
        {
            Assert.Null(options);
            Assert.Contains(errorPart, error, StringComparison.Ordinal);
            return;
        }

        Assert.NotNull(options);
        Assert.Equal(endpoint, options.RoomDirectory?.Endpoint);
        Assert.Equal(publicAddress, options.PublicAddress);

        // The password only ever comes from the environment, and only goes with a directory.
        Assert.Equal(endpoint is null ? null : "from-env", options.RoomDirectory?.Password);
    }

    [Fact]
    public void The_usage_names_the_directorys_variables_and_no_password_option()
    {
        // Keeps the help text in line with Parse, which refuses --redis-password as an unknown
        // option.
        Assert.Contains("TESSIX_REDIS_PASSWORD", ServerCommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("--metrics-port", ServerCommandLine.Usage, StringComparison.Ordinal);
        Assert.DoesNotContain("--redis-password", ServerCommandLine.Usage, StringComparison.Ordinal);
    }
}
