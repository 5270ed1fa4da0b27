/*
 * Checks that preferences reach the disk and come back, by running two hosts in turn on the same
 * file. Values are set on one host, a Step writes them, and a second host on the same path reads
 * them. Files with unusable content must be set aside unchanged, leaving a store that starts empty
 * and can still be written.
 */
namespace Tessix.Engine.Tests.Storage;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// A fresh GUID per test instance, and so per theory row, keeps runs from seeing each other's
    /// files.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json");

    [Fact]
    public void Values_survive_a_restart_of_the_host()
    {
        using (var first = new TestHost(preferencesPath: path))
        {
            first.Host.Preferences.SetString("gameSettings_rotation", "SNAP");
            first.Host.Preferences.SetInt("volume", 7);
            first.Step(); // written at the end of the frame
            // Checked before the host is disposed, so the write must have come from the step.
            Assert.True(File.Exists(path));
        }

        using var second = new TestHost(preferencesPath: path);
        Assert.Equal("SNAP", second.Host.Preferences.GetString("gameSettings_rotation"));
        Assert.Equal(7, second.Host.Preferences.GetInt("volume"));
        Assert.Equal("fallback", second.Host.Preferences.GetString("missing", "fallback"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"key\": 5}")]
    [InlineData("null")]
    public void A_corrupt_file_is_moved_aside_and_the_defaults_are_used(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);

        using var test = new TestHost(preferencesPath: path);

        Assert.False(test.Host.Preferences.HasKey("key"));
        Assert.False(File.Exists(path));
        // The pattern starts with this instance's unique file name, so files set aside by other
        // tests do not match.
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(test.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("moved to"));

        test.Host.Preferences.SetString("key", "fresh");
        test.Step();
        using var again = new TestHost(preferencesPath: path);
        Assert.Equal("fresh", again.Host.Preferences.GetString("key"));
    }
}
