/*
 * Searches the PATH folders in order for a file of the given name; an unset PATH gives false.
 */
namespace Tessix.EndToEnd.Tests;

internal static class Tools
{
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
}
