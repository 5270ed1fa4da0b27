/*
 * Draws a world through raylib and rlgl for one camera, with Draw as the entry point for each
 * view. Draw sets up the projection, hands the lights to the lit shader, culls mesh renderers
 * against the camera's frustum and sorts what is left into lists that the drawing helpers then
 * work through. Culling, distances and line widths are worked out in engine space; vertices,
 * matrices and lights are mirrored only as they are handed over. The lists and light arrays are
 * fields reused from call to call, so one Draw must end before the next begins on the same
 * instance. rlgl queues vertices while GL state changes at once, so the helpers flush the batch
 * around such changes.
 */
using System.Numerics;
using Tessix.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineCamera = Tessix.Engine.Rendering.Camera;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Draws one camera's view of a host's world: opaque meshes, then canvases (sort order, then far to near;
/// they write depth), then see-through meshes, lines and particles from far to near without writing depth.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly LitShader lit = new();
    private readonly CanvasShader canvasShader = new();
    private readonly MeshCache meshes;
    private readonly CanvasPainter canvases;
    private readonly Texture2D particleTexture;
    /// <summary>
    /// Meshes, lines and particle systems share one list so that they sort against each other.
    /// Distances here and in the other lists are squared, which gives the same order without a
    /// square root.
    /// </summary>
    private readonly List<(float Distance, Component Item)> transparent = [];
    private readonly List<(float Distance, Component Item)> opaque = [];
    private readonly Comparison<(float Distance, Component Item)> nearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly List<(float Distance, IWorldCanvas Canvas)> canvasOrder = [];
    /// <summary>
    /// SetLights fills the three point-light arrays in step from index 0 and passes on only the
    /// filled part, so entries left from an earlier frame do no harm.
    /// </summary>
    private readonly Vector3[] pointPositions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[LitShader.MaxPointLights];
    private readonly float[] pointRanges = new float[LitShader.MaxPointLights];
    private readonly Comparison<(float Distance, Component Item)> farToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    /// <summary>
    /// Sort order decides first and distance only breaks ties: orders 0, 0 and 1 at squared
    /// distances 4, 25 and 100 are drawn as 25, 4, 100.
    /// </summary>
    private readonly Comparison<(float Distance, IWorldCanvas Canvas)> canvasComparison = static (a, b) =>
    {
        var order = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
        return order != 0 ? order : b.Distance.CompareTo(a.Distance);
    };

    /// <summary>
    /// Uploads a texture, so the GL context must exist by now. The painter belongs to the caller
    /// and is not disposed here.
    /// </summary>
    public WorldRenderer(LogBuffer log, CanvasPainter canvases)
    {
        meshes = new MeshCache(log);
        this.canvases = canvases;
        particleTexture = MakeParticleTexture();
    }

    // Software GL rasterises what it was handed only when flushed, at the latest at the buffer swap: handed over in
    // runs, the first meshes are rasterised on its threads while the rest are still being set up on this one.
    private const int MeshesPerFlush = 16;

    /// <summary>False when the lighting shader did not compile (shapes are then drawn flat).</summary>
    public bool LightingCompiled => lit.IsValid;

    /// <summary>
    /// Counts mesh parts handed over in the latest Draw, see-through ones included, so a mesh with
    /// three visible parts adds three.
    /// </summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Flush GL after each run of opaque meshes (software GL: see <see cref="MeshesPerFlush"/>).</summary>
    public bool FlushWhileDrawing { get; init; }

    public void Draw(RenderRegistry world, IReadOnlyList<IWorldCanvas> canvasList, EngineCamera camera, int width, int height)
    {
        DrawnMeshes = 0;
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;
        var up = cameraTransform.Up;
        var view = new Camera3D
        {
            Position = WorldMirror.Point(eye),
            Target = WorldMirror.Point(eye + forward),
            Up = WorldMirror.Point(up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        RL.BeginMode3D(view);
        // Raylib's own clip planes are fixed; use the camera's.
        Rlgl.DrawRenderBatchActive();
        // Only the projection is replaced; the view matrix that BeginMode3D set stays. What was
        // queued earlier has just been flushed, so it is not drawn with the new projection.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Half the height of the near plane. With a 60 degree field of view and a near plane at
        // 0.1 it is about 0.058, and at 1920 by 1080 the half width is about 0.103. The floor of 1
        // on the height avoids a division by zero.
        var top = camera.NearClipPlane * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var right = top * width / Math.Max(1, height);
        Rlgl.Frustum(-right, right, -top, top, camera.NearClipPlane, camera.FarClipPlane);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        SetLights(world);
        transparent.Clear();
        opaque.Clear();
        // Must use the same field of view, aspect and clip planes as the projection above, or
        // visible meshes could be culled. The cast keeps the aspect from being an integer
        // division.
        var frustum = new ViewFrustum(cameraTransform, camera.FieldOfView, width / (float)Math.Max(1, height), camera.NearClipPlane, camera.FarClipPlane);
        var meshRenderers = world.MeshRenderers;
        for (var i = 0; i < meshRenderers.Count; i++)
        {
            var renderer = meshRenderers[i];
            if (renderer.Mesh is not { } mesh || !frustum.MayShow(mesh, renderer.Transform.LocalToWorldMatrix))
                continue;
            // Measured to the transform's origin, not to the centre of the mesh's bounds.
            var distance = Vector3.DistanceSquared(renderer.Transform.Position, eye);
            if (renderer.Material.IsTransparent)
                transparent.Add((distance, renderer));
            else
                opaque.Add((distance, renderer));
        }
        // Near to far lets the depth test throw away hidden fragments before they are shaded.
        opaque.Sort(nearToFar);
        lit.BeginMeshes();
        var flushedAt = 0;
        foreach (var (_, item) in opaque)
        {
            DrawMesh((MeshRenderer)item, frustum, eye);
            // A mesh can add several parts at once, so the count may jump past the limit: from 14
            // drawn, a mesh of five parts gives 19, which flushes, and the next flush comes at 35
            // or later.
            if (FlushWhileDrawing && DrawnMeshes - flushedAt >= MeshesPerFlush)
            {
                GlFunctions.Flush();
                flushedAt = DrawnMeshes;
            }
        }
        lit.EndMeshes();
        var lines = world.LineRenderers;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // A line needs two points to have a segment. The whole line is sorted by its first
            // point.
            if (line.PositionCount >= 2)
                transparent.Add((Vector3.DistanceSquared(line.GetWorldPosition(0), eye), line));
        }
        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var particles = systems[i];
            if (particles.ParticleCount > 0)
                transparent.Add((Vector3.DistanceSquared(particles.Transform.Position, eye), particles));
        }

        DrawCanvases(canvasList, eye);

        // Blending needs what lies behind to be in the frame already. Each item has a single
        // distance, so a long line or a large particle system is ordered as a whole.
        transparent.Sort(farToNear);
        Rlgl.DisableDepthMask();
        foreach (var (_, item) in transparent)
        {
            switch (item)
            {
                case MeshRenderer mesh:
                    // Each see-through mesh opens and closes its own mesh pass, because the next
                    // item may be a line or particles, which are drawn outside it.
                    lit.BeginMeshes();
                    DrawMesh(mesh, frustum, eye);
                    lit.EndMeshes();
                    break;
                case LineRenderer line: DrawLine(line, eye); break;
                case ParticleSystem particles: DrawParticles(particles, cameraTransform); break;
            }
        }
        // Anything still queued must be drawn before the depth mask comes back on, or it would
        // write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
    }

    /// <summary>
    /// The first directional light becomes the sun and later ones are ignored. Point lights are
    /// taken in registry order until the arrays are full.
    /// </summary>
    private void SetLights(RenderRegistry world)
    {
        // A fallback that keeps the direction a unit vector when there is no directional light;
        // the sun colour then stays zero.
        var sunDirection = WorldMirror.Point(Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)));
        var sunColor = Vector3.Zero;
        var points = 0;
        var sunFound = false;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional && !sunFound)
            {
                sunFound = true;
                sunDirection = WorldMirror.Point(light.Transform.Forward);
                sunColor = ColorConvert.ToVector3(light.Color, light.Intensity);
            }
            else if (light.Type == LightType.Point && points < LitShader.MaxPointLights)
            {
                pointPositions[points] = WorldMirror.Point(light.Transform.Position);
                pointColors[points] = ColorConvert.ToVector3(light.Color, light.Intensity);
                // A zero or negative range reaches the shader as 0.01.
                pointRanges[points] = Math.Max(0.01f, light.Range);
                points++;
            }
        }
        lit.SetLights(ColorConvert.ToVector3(world.AmbientColor), sunDirection, sunColor,
            pointPositions.AsSpan(0, points), pointColors.AsSpan(0, points), pointRanges.AsSpan(0, points));
    }

    /// <summary>
    /// Draws the parts of one mesh that can be seen, and nothing when the cache has no entry for
    /// it. Relies on the caller having opened a mesh pass and having tested the whole mesh against
    /// the frustum.
    /// </summary>
    private void DrawMesh(MeshRenderer renderer, in ViewFrustum frustum, Vector3 eye)
    {
        if (!meshes.TryGet(renderer.Mesh!, out var parts))
            return;
        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        var model = WorldMirror.ModelMatrix(localToWorld);
        var color = ColorConvert.ToRaylib(renderer.Material.Color);
        var scale = ViewFrustum.LargestScale(localToWorld);
        // The parts' planes are in mesh space, so the eye is brought there once instead of moving
        // each plane. A plane through (0, 0, 2) facing +z, seen from (0, 0, 1), gives a dot
        // product of -1 and is skipped. A matrix without an inverse leaves this null, and then no
        // part is dropped for its facing.
        var localEye = parts.Length > 1 && Matrix4x4.Invert(localToWorld, out var worldToLocal) ? Vector3.Transform(eye, worldToLocal) : (Vector3?)null;
        foreach (var part in parts)
        {
            // The whole mesh is in view; of a mesh in pieces only some may be, and the flat ones seen from behind are not.
            if (localEye is { } seenFrom && part.PlaneNormal is { } normal && Vector3.Dot(normal, seenFrom - part.PlanePoint) <= 0f)
                continue;
            var centre = Vector3.Transform(part.Centre, localToWorld);
            // The largest stretch is used so that the sphere still covers the part under uneven
            // scale: radius 2 scaled by (1, 3, 1) becomes 6.
            var radius = part.Radius * scale;
            if (parts.Length > 1 && !frustum.MayShow(centre, radius))
                continue;
            if (renderer.Material.Unlit)
                lit.DrawUnlit(part.Mesh, model, color);
            else
                lit.DrawLit(part.Mesh, model, color, WorldMirror.Point(centre), radius);
            DrawnMeshes++;
        }
    }

    private void DrawCanvases(IReadOnlyList<IWorldCanvas> canvasList, Vector3 eye)
    {
        canvasOrder.Clear();
        for (var i = 0; i < canvasList.Count; i++)
        {
            var canvas = canvasList[i];
            if (!canvas.IsVisible || canvas.Alpha <= 0f)
                continue;
            // A canvas runs from its origin to Size in its own plane, so half the size is its
            // middle.
            var centre = Vector3.Transform(new Vector3(canvas.Size * 0.5f, 0f), canvas.CanvasToWorld);
            canvasOrder.Add((Vector3.DistanceSquared(centre, eye), canvas));
        }
        // Leaves before any GL state is touched.
        if (canvasOrder.Count == 0)
            return;
        canvasOrder.Sort(canvasComparison);
        Rlgl.DrawRenderBatchActive();
        // Lets a canvas show from both sides, whichever way its corners wind after the mirror.
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(canvasShader.Shader);
        // This mode expects colours already multiplied by their alpha, which both canvas helpers
        // supply.
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (_, canvas) in canvasOrder)
        {
            if (canvases.Find(canvas) is not { IsEmpty: false } painted)
                continue;
            if (painted.IsPlain)
                DrawPlainCanvas(canvas, painted);
            else
                DrawPaintedCanvas(canvas, painted);
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    // Only the part of the texture that holds anything: the rest of a large canvas would cost its whole area in
    // texture reads for nothing.
    private static void DrawPaintedCanvas(IWorldCanvas canvas, PaintedCanvas painted)
    {
        var matrix = canvas.CanvasToWorld;
        var size = canvas.Size;
        // The same value goes into all four channels, because a premultiplied texture fades only
        // when colour and alpha shrink together.
        var a = ColorByte(canvas.Alpha);
        Rlgl.SetTexture(painted.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(a, a, a, a);
        // v = 0 is the bottom row of what was painted.
        Corner(matrix, painted.U0 * size.X, painted.V0 * size.Y, painted.U0, painted.V0);
        // Position and texture coordinate come from the same fractions, so the cropped quad lands
        // where it would in the full canvas: on a width of 200, U0 = 0.25 and U1 = 0.75 span x
        // from 50 to 150.
        Corner(matrix, painted.U1 * size.X, painted.V0 * size.Y, painted.U1, painted.V0);
        Corner(matrix, painted.U1 * size.X, painted.V1 * size.Y, painted.U1, painted.V1);
        Corner(matrix, painted.U0 * size.X, painted.V1 * size.Y, painted.U0, painted.V1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Rectangles blended one by one over the scene give what their painted texture would; a texture's faint texels
    // write no depth, so neither do faint rectangles. Colour first without depth, so that rectangles in one plane
    // cannot hide each other, then depth alone.
    private static void DrawPlainCanvas(IWorldCanvas canvas, PaintedCanvas painted)
    {
        var matrix = canvas.CanvasToWorld;
        var canvasAlpha = canvas.Alpha;
        // Quads of earlier canvases may still be queued and have to be drawn while depth writing
        // is on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // The default texture is plain white, so the shader's texture read leaves the vertex
        // colour as it is.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var rectangle in painted.Rectangles)
        {
            var color = rectangle.Color;
            // Colour is premultiplied by the combined alpha: red 0.8 with alpha 0.5 on a canvas at
            // 0.5 gives alpha 0.25 and red 0.2, sent as 64 and 51.
            var alpha = color.A * canvasAlpha;
            Rlgl.Color4ub(ColorByte(color.R * alpha), ColorByte(color.G * alpha), ColorByte(color.B * alpha), ColorByte(alpha));
            RectangleCorners(matrix, rectangle);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var rectangle in painted.Rectangles)
        {
            // The vertices of this pass are fully opaque and carry nothing of the rectangle's own
            // alpha, so faint rectangles have to be left out here.
            if (rectangle.Color.A * canvasAlpha >= CanvasShader.DiscardBelowAlpha)
                RectangleCorners(matrix, rectangle);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Both passes of DrawPlainCanvas build their corners here, so depth lands exactly where colour
    /// did.
    /// </summary>
    private static void RectangleCorners(in Matrix4x4 matrix, in CanvasDrawCommand rectangle)
    {
        var min = rectangle.Position;
        var max = rectangle.Position + rectangle.Size;
        Corner(matrix, min.X, min.Y, 0f, 0f);
        Corner(matrix, max.X, min.Y, 1f, 0f);
        Corner(matrix, max.X, max.Y, 1f, 1f);
        Corner(matrix, min.X, max.Y, 0f, 1f);
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 128, and 1.2 gives 306, which becomes 255.
    /// </summary>
    private static byte ColorByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static void Corner(in Matrix4x4 canvasToWorld, float x, float y, float u, float v)
    {
        var p = WorldMirror.Point(Vector3.Transform(new Vector3(x, y, 0f), canvasToWorld));
        // rlgl attaches the current texture coordinate and colour to a vertex when the position is
        // given, so the position comes last.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A strip through the points whose sides are turned towards the eye, coloured from start to end.
    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        var count = line.PositionCount;
        var total = 0f;
        // Width and colour follow the length travelled, not the point index, so the total is
        // needed first. Points at 0, 1 and 4 along a line give segments covering 0 to 0.25 and
        // 0.25 to 1.
        for (var i = 1; i < count; i++)
            total += Vector3.Distance(line.GetWorldPosition(i - 1), line.GetWorldPosition(i));
        // When the points all coincide there is nothing to draw, and the fractions below would
        // divide by zero.
        if (total <= 0f)
            return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        var travelled = 0f;
        for (var i = 1; i < count; i++)
        {
            var a = line.GetWorldPosition(i - 1);
            var b = line.GetWorldPosition(i);
            var length = Vector3.Distance(a, b);
            // A repeated point has no direction; skipping it also avoids dividing by its zero
            // length.
            if (length <= 0f)
                continue;
            var fa = travelled / total;
            travelled += length;
            var fb = travelled / total;
            var along = (b - a) / length;
            var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
            // Seen end-on, the segment points at the eye and the cross product vanishes;
            // normalising it would not give a usable direction, so the y axis stands in.
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(side);
            var sa = side * (line.WidthAt(fa) * 0.5f);
            var sb = side * (line.WidthAt(fb) * 0.5f);
            var ca = ColorConvert.ToRaylib(line.ColorAt(fa));
            var cb = ColorConvert.ToRaylib(line.ColorAt(fb));
            // Two triangles make up the segment's quad. Each segment has its own side vector, so
            // neighbours need not share corners at a bend.
            Vertex(a - sa, ca);
            Vertex(b - sb, cb);
            Vertex(b + sb, cb);
            Vertex(a - sa, ca);
            Vertex(b + sb, cb);
            Vertex(a + sa, ca);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws each particle as a square spanned by the camera's right and up axes, so it faces the
    /// view. Particles are blended in the order the system gives them, with positions taken as
    /// world space.
    /// </summary>
    private void DrawParticles(ParticleSystem system, Transform cameraTransform)
    {
        var right = cameraTransform.Right;
        var up = cameraTransform.Up;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var particle in system.Particles)
        {
            var half = system.SizeOf(particle) * 0.5f;
            var color = ColorConvert.ToRaylib(system.ColorOf(particle));
            var r = right * half;
            var u = up * half;
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            TexturedVertex(particle.Position - r - u, 0f, 1f);
            TexturedVertex(particle.Position + r - u, 1f, 1f);
            TexturedVertex(particle.Position + r + u, 1f, 0f);
            TexturedVertex(particle.Position - r + u, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the queued quads while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 engine, Raylib_cs.Color color)
    {
        var p = WorldMirror.Point(engine);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void TexturedVertex(Vector3 engine, float u, float v)
    {
        var p = WorldMirror.Point(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // A soft round dot, so particles are not squares.
    private static Texture2D MakeParticleTexture()
    {
        const int size = 32;
        // Starts white even where it is transparent, so that filtering between texels does not
        // darken the rim.
        var image = RL.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1: column 0 gives -0.96875 and column 31
                // gives 0.96875.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var fade = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // The square root keeps the dot fuller towards its rim: three quarters of the way
                // out, fade is 0.25 and alpha 127 instead of 63. Corners beyond the unit circle
                // were clamped to zero.
                RL.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(MathF.Sqrt(fade) * 255f)));
            }
        }
        var texture = RL.LoadTextureFromImage(image);
        // The pixels have been uploaded, so the copy in main memory can go.
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Unloads GPU resources, so it has to run while the GL context still exists. The canvas
    /// painter is left to whoever passed it in.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        lit.Dispose();
        canvasShader.Dispose();
        RL.UnloadTexture(particleTexture);
    }
}
