using System.Reflection;

namespace TessixLobby.Content;

/// <summary>
/// The arena maps shipped with the game: every map file under content/maps is embedded in the assembly,
/// so adding a map is adding a file.
/// </summary>
public static class MapLibrary
{
    private const string ResourcePrefix = "Tessix.Game.content.maps.";

    /// <summary>Every shipped map, ordered by build index.</summary>
    public static IReadOnlyList<MapDefinition> LoadAll()
    {
        var assembly = typeof(MapLibrary).Assembly;
        var maps = new List<MapDefinition>();
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal))
                continue;
            maps.Add(MapFileReader.Read(ReadResource(assembly, name), name[ResourcePrefix.Length..]));
        }
        maps.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        for (var i = 1; i < maps.Count; i++)
        {
            if (maps[i].BuildIndex == maps[i - 1].BuildIndex)
                throw new MapFileException($"maps '{maps[i - 1].MapName}' and '{maps[i].MapName}' share build index {maps[i].BuildIndex}");
        }
        return maps;
    }

    private static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
