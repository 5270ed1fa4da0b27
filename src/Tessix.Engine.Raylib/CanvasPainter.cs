using System.Numerics;
using Tessix.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Paints each world-space canvas into its own render texture, only when its content changed (repainting
/// every canvas every frame costs a third of the frame rate under software GL). The textures hold
/// premultiplied colour so that they can be faded and blended without dark fringes. A canvas of plain
/// rectangles gets no texture: its rectangles are drawn as they are (see <see cref="PaintedCanvas"/>).
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private const int MaxTextureSide = 4096;
    private const float LineSpacing = 1.2f;

    // Texels of room around what was painted, for filtering and mipmaps to fade out inside the drawn part.
    private const float BoundsMargin = 4f;

    private readonly Dictionary<IWorldCanvas, PaintedCanvas> entries = new(ReferenceEqualityComparer.Instance);
    private readonly CanvasDrawList drawList = new();
    private readonly List<string> lines = [];
    private readonly List<IWorldCanvas> stale = [];
    private readonly HashSet<IWorldCanvas> seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<PaintedCanvas> deferred = [];
    private readonly FontSet fonts;
    private readonly TextureCache textures;
    private float minX, minY, maxX, maxY;

    public CanvasPainter(FontSet fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>Canvas repaints since start, for measurements.</summary>
    public int RepaintCount { get; private set; }

    /// <summary>
    /// Leaves the mipmaps of what is painted now for the next update. Software GL spends most of a tenth of a second
    /// on its first mipmaps; the launch's first frame shows sooner with its canvases smoothed a little less for a frame.
    /// </summary>
    public bool DeferMipmaps { get; set; }

    /// <summary>Textures painted while <see cref="DeferMipmaps"/> was set that still lack their mipmaps.</summary>
    public bool HasDeferredMipmaps => deferred.Count > 0;

    /// <summary>Repaints what changed, drops textures of canvases that are gone. Call outside any drawing mode.</summary>
    public void Update(IReadOnlyList<IWorldCanvas> canvases)
    {
        if (!DeferMipmaps)
        {
            foreach (var entry in deferred)
            {
                if (entry.HasTarget)
                    GenerateMipmaps(entry);
            }
            deferred.Clear();
        }
        seen.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsVisible)
                continue;
            seen.Add(canvas);
            var (width, height, scale) = TextureSize(canvas);
            if (!entries.TryGetValue(canvas, out var entry))
            {
                entry = new PaintedCanvas();
                entries[canvas] = entry;
            }
            if (entry.Painted && entry.Version == canvas.ContentVersion && entry.Width == width && entry.Height == height)
                continue;
            entry.Version = canvas.ContentVersion;
            entry.Width = width;
            entry.Height = height;
            entry.Painted = true;
            canvas.BuildDrawList(drawList);
            if (TakePlainRectangles(canvas.Size, entry))
                continue;
            EnsureTarget(entry);
            Paint(canvas, entry, scale);
            RepaintCount++;
        }
        stale.Clear();
        foreach (var canvas in entries.Keys)
        {
            if (!seen.Contains(canvas))
                stale.Add(canvas);
        }
        foreach (var canvas in stale)
        {
            deferred.Remove(entries[canvas]);
            ReleaseTarget(entries[canvas]);
            entries.Remove(canvas);
        }
    }

    /// <summary>What was made of the canvas's content, or null before its first update.</summary>
    public PaintedCanvas? Find(IWorldCanvas canvas) =>
        entries.TryGetValue(canvas, out var entry) && entry.Painted ? entry : null;

    // A canvas of untextured rectangles only (a full-view flash, a bar) needs no texture: its rectangles are drawn
    // as they are, so a fade costs nothing but their colour.
    private bool TakePlainRectangles(System.Numerics.Vector2 canvasSize, PaintedCanvas entry)
    {
        var commands = drawList.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind != CanvasDrawKind.Image || commands[i].Texture is not null)
            {
                entry.IsPlain = false;
                entry.Rectangles.Clear();
                return false;
            }
        }
        entry.IsPlain = true;
        entry.Rectangles.Clear();
        ReleaseTarget(entry);
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            var min = System.Numerics.Vector2.Max(command.Position, System.Numerics.Vector2.Zero);
            var max = System.Numerics.Vector2.Min(command.Position + command.Size, canvasSize);
            if (max.X > min.X && max.Y > min.Y && command.Color.A > 0f)
                entry.Rectangles.Add(command with { Position = min, Size = max - min });
        }
        return true;
    }

    private static void EnsureTarget(PaintedCanvas entry)
    {
        if (entry.HasTarget && entry.Target.Texture.Width == entry.Width && entry.Target.Texture.Height == entry.Height)
            return;
        ReleaseTarget(entry);
        entry.Target = CreateTarget(entry.Width, entry.Height);
        entry.HasTarget = true;
    }

    private static void ReleaseTarget(PaintedCanvas entry)
    {
        if (!entry.HasTarget)
            return;
        RL.UnloadRenderTexture(entry.Target);
        entry.HasTarget = false;
    }

    // A colour-only target: painting a canvas needs no depth, and a depth buffer per canvas costs as much again.
    private static unsafe RenderTexture2D CreateTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return RL.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D { Id = framebuffer, Texture = texture };
        if (complete)
            return target;
        RL.UnloadRenderTexture(target);
        return RL.LoadRenderTexture(width, height);
    }

    private static (int Width, int Height, float Scale) TextureSize(IWorldCanvas canvas)
    {
        var scale = Math.Max(0.01f, canvas.PixelsPerUnit);
        var longest = Math.Max(canvas.Size.X, canvas.Size.Y) * scale;
        if (longest > MaxTextureSide)
            scale *= MaxTextureSide / longest;
        var width = Math.Clamp((int)MathF.Ceiling(canvas.Size.X * scale), 1, MaxTextureSide);
        var height = Math.Clamp((int)MathF.Ceiling(canvas.Size.Y * scale), 1, MaxTextureSide);
        return (width, height, scale);
    }

    private void Paint(IWorldCanvas canvas, PaintedCanvas entry, float scale)
    {
        (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        RL.BeginTextureMode(entry.Target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual while alpha accumulates coverage: the result is premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        var canvasHeight = canvas.Size.Y;
        foreach (var command in drawList.Commands)
        {
            // Canvas units grow upwards from the bottom; the texture's drawing space grows downwards from the top.
            var rect = new Rectangle(
                command.Position.X * scale,
                (canvasHeight - command.Position.Y - command.Size.Y) * scale,
                command.Size.X * scale,
                command.Size.Y * scale);
            if (command.Kind == CanvasDrawKind.Image)
                PaintImage(command, rect);
            else
                PaintText(command, rect, scale);
        }
        RL.EndBlendMode();
        RL.EndTextureMode();
        if (DeferMipmaps)
        {
            RL.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
            deferred.Add(entry);
        }
        else
        {
            GenerateMipmaps(entry);
        }
        // Drawing space grows downwards; v = 0 is the texture's bottom row.
        entry.U0 = Math.Clamp((minX - BoundsMargin) / entry.Width, 0f, 1f);
        entry.U1 = Math.Clamp((maxX + BoundsMargin) / entry.Width, 0f, 1f);
        entry.V0 = Math.Clamp(1f - (maxY + BoundsMargin) / entry.Height, 0f, 1f);
        entry.V1 = Math.Clamp(1f - (minY - BoundsMargin) / entry.Height, 0f, 1f);
    }

    private static void GenerateMipmaps(PaintedCanvas entry)
    {
        var texture = entry.Target.Texture;
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        entry.Target.Texture = texture;
    }

    private void Include(float left, float top, float right, float bottom)
    {
        minX = Math.Min(minX, left);
        minY = Math.Min(minY, top);
        maxX = Math.Max(maxX, right);
        maxY = Math.Max(maxY, bottom);
    }

    private void PaintImage(in CanvasDrawCommand command, Rectangle rect)
    {
        var tint = ColorConvert.ToRaylib(command.Color);
        if (command.Texture is null)
        {
            RL.DrawRectangleRec(rect, tint);
            Include(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height);
            return;
        }
        var gpu = textures.Get(command.Texture);
        var destination = rect;
        if (command.PreserveAspect)
        {
            var aspect = (float)command.Texture.Width / command.Texture.Height;
            var width = Math.Min(rect.Width, rect.Height * aspect);
            var height = width / aspect;
            destination = new Rectangle(rect.X + (rect.Width - width) * 0.5f, rect.Y + (rect.Height - height) * 0.5f, width, height);
        }
        RL.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), destination, Vector2.Zero, 0f, tint);
        Include(destination.X, destination.Y, destination.X + destination.Width, destination.Y + destination.Height);
    }

    private void PaintText(in CanvasDrawCommand command, Rectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(command.Text))
            return;
        var font = fonts.Get(command.Bold);
        var size = Math.Max(1f, command.FontSize * scale);
        var spacing = fonts.IsFallback ? size / 10f : 0f;
        Layout(command.Text, font, size, spacing, command.Wrap ? rect.Width : float.MaxValue);
        var lineHeight = size * LineSpacing;
        var total = size + lineHeight * (lines.Count - 1);
        var column = (int)command.Alignment % 3;
        var row = (int)command.Alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        var tint = ColorConvert.ToRaylib(command.Color);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = RL.MeasureTextEx(font, lines[i], size, spacing).X;
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            // Whole pixels keep glyph edges sharp.
            var origin = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            RL.DrawTextEx(font, lines[i], origin, size, spacing, tint);
            // Glyphs may reach a little past the measured box (accents, descenders, overhangs).
            var reach = size * 0.25f;
            Include(origin.X - reach, origin.Y - reach, origin.X + width + reach, origin.Y + size + reach);
        }
    }

    // Greedy word wrap; explicit line breaks are kept, and a word longer than the line stands alone.
    private void Layout(string text, Font font, float size, float spacing, float maxWidth)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth == float.MaxValue || RL.MeasureTextEx(font, paragraph, size, spacing).X <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && RL.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            ReleaseTarget(entry);
        entries.Clear();
    }
}
