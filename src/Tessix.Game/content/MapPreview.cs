/*
 * Paints a map's plan into a pixel array and wraps it in a Sprite. Draw takes the ground area from
 * Extent, picks one scale that fits it into the picture, then asks Covers for each pixel which
 * block lies there. Start points go on last through Dot, so no block hides them. Ground points are
 * Vector2 values whose Y holds the world z.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Content;

/// <summary>The picture of a map tile: a top-down plan of the map's blocks, higher blocks drawn lighter and on top, start points as dots.</summary>
public static class MapPreview
{
    public static Sprite Draw(MapDefinition map, int width = 256, int height = 160)
    {
        ArgumentNullException.ThrowIfNull(map);
        var (min, max) = Extent(map);
        // The smaller ratio keeps the plan undistorted and wholly inside; the other axis gets sky
        // margins. A 20 by 20 map in 256 by 160 pixels scales by min(12.8, 8) = 8.
        var scale = Math.Min(width / (max.X - min.X), height / (max.Y - min.Y));
        var centre = (min + max) / 2f;
        var sky = new Color(map.SkyColor.X * 0.35f, map.SkyColor.Y * 0.35f, map.SkyColor.Z * 0.35f);
        var pixels = new Color[width * height];
        // Sorted by the height of each block's top, lowest first. The sort is stable, so among
        // equal tops the block later in the map is drawn over the earlier one.
        var blocks = map.Blocks.OrderBy(b => b.Position.Y + b.Size.Y / 2f).ToArray();
        var tops = blocks.Select(b => b.Position.Y + b.Size.Y / 2f).ToArray();
        // At least 1, which avoids dividing by zero or a negative number when all tops lie at or
        // below ground level.
        var highest = Math.Max(1f, tops.Length == 0 ? 1f : tops.Max());
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows run from the bottom of the picture, which is the map's -z side.
                var world = centre + new Vector2((x + 0.5f - width / 2f) / scale, (y + 0.5f - height / 2f) / scale);
                var color = sky;
                // Goes from the highest top down and stops at the first block that covers the
                // point, since lower ones would be hidden.
                for (var i = blocks.Length - 1; i >= 0; i--)
                {
                    if (!Covers(blocks[i], world))
                        continue;
                    // Brightness runs from 0.6 at or below ground to 1 at the highest top. With a
                    // highest top of 4, a top at 1 gets 0.6 + 0.4 * 0.25 = 0.7.
                    var light = 0.6f + 0.4f * Math.Clamp(tops[i] / highest, 0f, 1f);
                    var c = blocks[i].Color;
                    color = new Color(c.X * light, c.Y * light, c.Z * light);
                    break;
                }
                pixels[y * width + x] = color;
            }
        }
        foreach (var start in map.StartPoints)
            Dot(pixels, width, height, (start.Position.X - centre.X) * scale + width / 2f, (start.Position.Z - centre.Y) * scale + height / 2f);
        return new Sprite("MapPreview " + map.MapName, width, height, pixels);
    }

    private static (Vector2 Min, Vector2 Max) Extent(MapDefinition map)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var block in map.Blocks)
        {
            // The footprint's half extents once the block is turned by its yaw.
            var yaw = block.EulerAngles.Y * MathUtil.Deg2Rad;
            var cos = MathF.Abs(MathF.Cos(yaw));
            var sin = MathF.Abs(MathF.Sin(yaw));
            // Half the axis-aligned box around the turned footprint. A 4 by 2 block at yaw 90
            // reaches 1 along x and 2 along z.
            var reach = new Vector2(cos * block.Size.X + sin * block.Size.Z, sin * block.Size.X + cos * block.Size.Z) / 2f;
            var at = new Vector2(block.Position.X, block.Position.Z);
            min = Vector2.Min(min, at - reach);
            max = Vector2.Max(max, at + reach);
        }
        // Without blocks, min and max still hold their inverted start values, so a 20 by 20 area
        // around the origin stands in.
        if (map.Blocks.Count == 0)
            return (new Vector2(-10f), new Vector2(10f));
        return (min, max);
    }

    /// <summary>Whether the block's footprint (turned by its yaw) covers a point of the ground plane.</summary>
    private static bool Covers(MapBlock block, Vector2 point)
    {
        var yaw = block.EulerAngles.Y * MathUtil.Deg2Rad;
        var offset = point - new Vector2(block.Position.X, block.Position.Z);
        var cos = MathF.Cos(yaw);
        var sin = MathF.Sin(yaw);
        // Turns the point back by the block's yaw, so the test becomes a plain rectangle check. At
        // yaw 90 an offset of (1, 0) becomes (0, 1), along the block's own z.
        var local = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        var halfX = block.Size.X / 2f;
        // A pitched block looks shorter from above: a size of 4 along z at 60 degrees covers half
        // of it. The minimum below keeps an upright one from vanishing.
        var halfZ = block.Size.Z / 2f * MathF.Abs(MathF.Cos(block.EulerAngles.X * MathUtil.Deg2Rad));
        return MathF.Abs(local.X) <= halfX && MathF.Abs(local.Y) <= Math.Max(halfZ, 0.05f);
    }

    private static void Dot(Color[] pixels, int width, int height, float cx, float cy)
    {
        for (var y = (int)cy - 3; y <= (int)cy + 3; y++)
        {
            for (var x = (int)cx - 3; x <= (int)cx + 3; x++)
            {
                // Skips pixels outside the picture, which would otherwise wrap into a neighbouring
                // row or overrun the array, and the corners beyond a radius of 3.
                if (x < 0 || y < 0 || x >= width || y >= height || (x - cx) * (x - cx) + (y - cy) * (y - cy) > 9f)
                    continue;
                pixels[y * width + x] = new Color(0.95f, 0.3f, 0.25f);
            }
        }
    }
}
