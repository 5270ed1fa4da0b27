/*
 * Checks the reading of map files from both ends: the maps that ship with the game must load and
 * be complete enough for a match, and broken texts must be refused with a message naming the
 * place. Between them, a minimal map shows which fields may be left out and what they become. The
 * small maps are passed as JSON text, so the file name given with them need not exist on disk.
 */
using System.Numerics;
using TessixLobby.Content;

namespace Tessix.Game.Tests.Content;

public sealed class MapFileReaderTests
{
    /// <summary>
    /// One block and one start, the least a map may hold; rotation, yaw, waypoints and props are
    /// left out so that the defaults show.
    /// </summary>
    private const string Minimal = """
        { "name": "Box", "scene": "Box", "buildIndex": 3,
          "blocks": [ { "kind": "floor", "position": [0, -0.5, 0], "size": [10, 1, 10] } ],
          "starts": [ { "position": [0, 0, 0] } ] }
        """;

    [Fact]
    public void The_shipped_maps_load_with_their_geometry_starts_and_waypoints()
    {
        var maps = MapLibrary.LoadAll();

        Assert.True(maps.Count >= 2, "at least two arenas ship with the game");
        // Build indexes must be unique across maps: two maps sharing one would make the distinct
        // count smaller than the number of maps.
        Assert.Equal(maps.Select(m => m.BuildIndex).Distinct().Count(), maps.Count);
        Assert.All(maps, map =>
        {
            Assert.True(map.BuildIndex > 0, $"{map.MapName}: build index 0 is the menu scene");
            Assert.Contains(map.Blocks, b => b.Kind == MapBlockKind.Floor);
            Assert.Contains(map.Blocks, b => b.Kind == MapBlockKind.Ramp);
            Assert.True(map.StartPoints.Count >= 6, $"{map.MapName}: a full room of six needs six starts");
            Assert.Contains(map.Waypoints, w => w.Item is not null);
            // Each map must use every kind of prop at least once, so adding a value to MapPropKind
            // fails here until all shipped maps contain it.
            Assert.Equal(Enum.GetValues<MapPropKind>().Length, map.Props.Select(p => p.Kind).Distinct().Count());
        });
    }

    [Fact]
    public void A_minimal_map_takes_the_defaults()
    {
        var map = MapFileReader.Read(Minimal, "box.json");

        Assert.Equal(("Box", "Box", 3), (map.MapName, map.SceneName, map.BuildIndex));
        Assert.Equal(Vector3.Zero, map.Blocks[0].EulerAngles);
        Assert.Equal(0f, map.StartPoints[0].Yaw);
        Assert.Empty(map.Waypoints);
        Assert.Empty(map.Props);
    }

    /// <summary>
    /// Some rows hold more than one fault and so pin the order of the checks. The "lava" row also
    /// has no starts, but the block's kind is reported, and the row with build index 1.5 has no
    /// blocks either, but the number is reported. Paths count from zero, so the first block is
    /// $.blocks[0].
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON")]
    [InlineData("""{ "scene": "s", "buildIndex": 1, "blocks": [], "starts": [] }""", "$: 'name' is missing")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1.5, "blocks": [], "starts": [] }""", "$.buildIndex: expected a whole number")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [], "starts": [ { "position": [0,0,0] } ] }""", "at least one block")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "lava", "position": [0,0,0], "size": [1,1,1] } ], "starts": [] }""", "$.blocks[0].kind: 'lava' is not one of")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0,0], "size": [1,0,1] } ], "starts": [] }""", "$.blocks[0].size: every side must be positive")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0], "size": [1,1,1] } ], "starts": [] }""", "$.blocks[0].position: expected a list of three numbers")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0,0], "size": [1,1,1], "color": "red" } ], "starts": [] }""", "$.blocks[0].color: expected a colour")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0,0], "size": [1,1,1] } ], "starts": [] }""", "at least one start point")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0,0], "size": [1,1,1] } ], "starts": [ { "position": [0,0,0] } ], "props": [ { "kind": "statue", "position": [0,0,0] } ] }""", "$.props[0].kind: 'statue' is not one of lamp, barrel, banner")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0,0], "size": [1,1,1] } ], "starts": [ { "position": [0,0,0] } ], "waypoints": [ { "id": "a", "position": [0,0,0], "links": ["b"] } ] }""", "waypoint 'a' links to unknown waypoint 'b'")]
    [InlineData("""{ "name": "m", "scene": "s", "buildIndex": 1, "blocks": [ { "kind": "wall", "position": [0,0,0], "size": [1,1,1] } ], "starts": [ { "position": [0,0,0] } ], "waypoints": [ { "id": "a", "position": [0,0,0] }, { "id": "a", "position": [1,0,0] } ] }""", "waypoint id 'a' is used twice")]
    public void A_broken_map_is_refused_with_a_message_that_says_where(string json, string expected)
    {
        // Throws accepts exactly this exception type, so a JSON or conversion error that escapes
        // the reader unwrapped fails the test.
        var error = Assert.Throws<MapFileException>(() => MapFileReader.Read(json, "broken.json"));
        // Only a part of the message is compared, which leaves the words around it free.
        Assert.Contains(expected, error.Message);
    }
}
