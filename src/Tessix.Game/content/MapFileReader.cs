/*
 * Turns the JSON text of one map into a MapDefinition, or throws a MapFileException. Read hands
 * the text to Parse, which wraps the root element in a Node and pulls out every field through it;
 * ReadBlock, ReadProp and ReadWaypoint do the same for list entries. Each Node carries its own
 * path, so a failure deep in the file can name its place, and Read then puts the source name in
 * front. Checks that span several entries, such as waypoint links, run once the lists are
 * complete.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace TessixLobby.Content;

/// <summary>
/// Reads map files (JSON). Every problem is reported with the map and the place in the file, so a broken
/// map fails with a sentence that says what to fix rather than with a half-built arena.
/// </summary>
public static class MapFileReader
{
    /// <summary>
    /// Comments and a comma after the last item are accepted, which strict JSON parsing would
    /// reject.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static MapDefinition Read(string json, string source)
    {
        try
        {
            return Parse(json);
        }
        catch (MapFileException exception)
        {
            // MapFileException takes only a message, so the source goes in by building a new one,
            // giving for example "arena.json: $.blocks[2].size: every side must be positive, ...".
            throw new MapFileException($"{source}: {exception.Message}");
        }
    }

    private static MapDefinition Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException exception)
        {
            // Converted so that a syntax error takes the same route as a content error and also
            // gets the source prefix from Read.
            throw new MapFileException($"not valid JSON ({exception.Message})");
        }
        // The elements read their data from the document, so everything has to be turned into
        // records before it is disposed. The ToArray calls below force the lazy Select queries to
        // run while it is still open.
        using (document)
        {
            var root = new Node(document.RootElement, "$");
            var mapName = root.String("name");
            var sceneName = root.String("scene");
            var buildIndex = root.Int("buildIndex");
            var sky = root.OptionalColor("sky") ?? new Vector3(0.55f, 0.7f, 0.85f);
            var blocks = root.Array("blocks").Select(ReadBlock).ToArray();
            // A start point without a yaw faces 0 degrees, whereas a missing position is an error.
            var starts = root.Array("starts").Select(n => new MapStartPoint(n.Vector("position"), n.OptionalFloat("yaw") ?? 0f)).ToArray();
            var waypoints = root.OptionalArray("waypoints").Select(ReadWaypoint).ToArray();
            var props = root.OptionalArray("props").Select(ReadProp).ToArray();
            if (blocks.Length == 0)
                throw new MapFileException("a map needs at least one block");
            if (starts.Length == 0)
                throw new MapFileException("a map needs at least one start point");
            // Runs last because it needs the ids of all waypoints; a map without waypoints passes
            // with an empty array.
            CheckWaypointLinks(waypoints);
            return new MapDefinition(mapName, sceneName, buildIndex, sky, blocks, starts, waypoints, props);
        }
    }

    private static MapBlock ReadBlock(Node node)
    {
        var kindText = node.String("kind");
        // Enum.TryParse also accepts numeric text, so "9" would parse to a value with no name;
        // IsDefined turns that away.
        if (!Enum.TryParse<MapBlockKind>(kindText, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
            throw new MapFileException($"{node.Path}.kind: '{kindText}' is not one of floor, wall, cover, ramp");
        var size = node.Vector("size");
        // A positive size on every axis also keeps the map's extent above zero, which MapPreview
        // divides by.
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw new MapFileException($"{node.Path}.size: every side must be positive, got {size}");
        return new MapBlock(kind, node.Vector("position"), size, node.OptionalVector("rotation") ?? Vector3.Zero, node.OptionalColor("color") ?? DefaultColor(kind));
    }

    private static MapProp ReadProp(Node node)
    {
        var kindText = node.String("kind");
        if (!Enum.TryParse<MapPropKind>(kindText, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
            throw new MapFileException($"{node.Path}.kind: '{kindText}' is not one of lamp, barrel, banner");
        return new MapProp(kind, node.Vector("position"), node.OptionalFloat("yaw") ?? 0f, node.OptionalColor("color"));
    }

    private static MapWaypoint ReadWaypoint(Node node) => new(
        node.String("id"),
        node.Vector("position"),
        node.OptionalFloat("yaw") ?? 0f,
        node.OptionalArray("links").Select(l => l.AsString()).ToArray(),
        node.OptionalString("item"));

    /// <summary>
    /// Waypoint ids must be unique and every link must name an existing one. Ids are compared
    /// ordinally, so "A1" and "a1" are different waypoints. A link counts in one direction only:
    /// the target need not link back.
    /// </summary>
    private static void CheckWaypointLinks(MapWaypoint[] waypoints)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var waypoint in waypoints)
        {
            if (!ids.Add(waypoint.Id))
                throw new MapFileException($"waypoint id '{waypoint.Id}' is used twice");
        }
        // A second pass, started only when all ids are collected, so a waypoint may link to one
        // that stands later in the file.
        foreach (var waypoint in waypoints)
        {
            foreach (var link in waypoint.Links)
            {
                if (!ids.Contains(link))
                    throw new MapFileException($"waypoint '{waypoint.Id}' links to unknown waypoint '{link}'");
            }
        }
    }

    private static Vector3 DefaultColor(MapBlockKind kind) => kind switch
    {
        MapBlockKind.Floor => new Vector3(0.45f, 0.47f, 0.5f),
        MapBlockKind.Wall => new Vector3(0.72f, 0.68f, 0.6f),
        MapBlockKind.Cover => new Vector3(0.55f, 0.38f, 0.25f),
        _ => new Vector3(0.5f, 0.55f, 0.45f),
    };

    /// <summary>A JSON element with the path that led to it, for error messages.</summary>
    private readonly struct Node
    {
        /// <summary>
        /// Its ValueKind is tested before every typed read, because JsonElement's getters throw
        /// InvalidOperationException on the wrong kind, which Read would not catch.
        /// </summary>
        private readonly JsonElement element;
        private readonly string path;

        public Node(JsonElement element, string path)
        {
            this.element = element;
            this.path = path;
        }

        public string Path => path;

        public string AsString() =>
            element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Wrong("a string");

        public string String(string key) => Child(key).AsString();

        /// <summary>
        /// An explicit null counts as absent here. The other optional readers accept only a missing
        /// key and report null as the wrong type.
        /// </summary>
        public string? OptionalString(string key) => TryChild(key, out var child) && child.element.ValueKind != JsonValueKind.Null ? child.AsString() : null;

        public int Int(string key)
        {
            var child = Child(key);
            // TryGetInt32 fails for fractions such as 1.5 and for numbers outside the int range,
            // so both end in the same error as text would.
            return child.element.ValueKind == JsonValueKind.Number && child.element.TryGetInt32(out var value) ? value : throw child.Wrong("a whole number");
        }

        public float? OptionalFloat(string key) => TryChild(key, out var child) ? child.AsFloat() : null;

        public Vector3 Vector(string key) => Child(key).AsVector();

        public Vector3? OptionalVector(string key) => TryChild(key, out var child) ? child.AsVector() : null;

        public Vector3? OptionalColor(string key)
        {
            if (!TryChild(key, out var child))
                return null;
            var text = child.AsString();
            // The length test demands exactly six digits after the '#', so short forms such as
            // "#abc" are refused, and the value always fits in a uint.
            if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
                throw child.Wrong("a colour like \"#a0b0c0\"");
            // Each byte is shifted down, masked and scaled to 0..1: "#a0b0c0" gives 160, 176 and
            // 192, or about (0.63, 0.69, 0.75).
            return new Vector3(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
        }

        public IEnumerable<Node> Array(string key) => Child(key).Items();

        public IEnumerable<Node> OptionalArray(string key) => TryChild(key, out var child) ? child.Items() : [];

        /// <summary>
        /// Builds the whole list at once instead of yielding, so a value that is not a list fails
        /// at the call. Each item's path gets its zero-based index, as in "$.blocks[2]".
        /// </summary>
        private IEnumerable<Node> Items()
        {
            if (element.ValueKind != JsonValueKind.Array)
                throw Wrong("a list");
            var items = new List<Node>();
            var index = 0;
            foreach (var item in element.EnumerateArray())
                items.Add(new Node(item, $"{path}[{index++}]"));
            return items;
        }

        private float AsFloat()
        {
            // A literal beyond the float range can parse as infinity, so finiteness is tested
            // separately; positions and sizes never hold infinity or NaN.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var value) || !float.IsFinite(value))
                throw Wrong("a finite number");
            return value;
        }

        private Vector3 AsVector()
        {
            if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
                throw Wrong("a list of three numbers");
            // The parts come through Items, so a bad component is reported with its own index,
            // such as "$.blocks[0].size[1]".
            var parts = Items().Select(n => n.AsFloat()).ToArray();
            return new Vector3(parts[0], parts[1], parts[2]);
        }

        private Node Child(string key) =>
            TryChild(key, out var child) ? child : throw new MapFileException($"{path}: '{key}' is missing");

        /// <summary>
        /// Returns false only when the key is missing. Asking for a key on something that is not an
        /// object throws, even for optional keys, so a malformed entry is not mistaken for one that
        /// leaves its options out.
        /// </summary>
        private bool TryChild(string key, out Node child)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw Wrong("an object");
            if (element.TryGetProperty(key, out var value))
            {
                child = new Node(value, $"{path}.{key}");
                return true;
            }
            child = default;
            return false;
        }

        private MapFileException Wrong(string expected) => new($"{path}: expected {expected}, found {element.ValueKind.ToString().ToLowerInvariant()}");
    }
}
