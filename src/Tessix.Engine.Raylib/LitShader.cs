using System.Numerics;
using Raylib_cs;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Lambert lighting from one sun and up to four point lights over an ambient term, so that shapes read as
/// shapes; raylib's own shader draws them flat. Each mesh is lit only by the point lights that reach it, and a light
/// is worked out per vertex where the mesh is small beside its distance from the light (a body, a weapon, a crate
/// across the yard), per pixel where it is not (the floor and walls round a lamp): under software GL every light
/// shaded per pixel costs every pixel of the mesh.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    // Per vertex when the mesh's bounding radius is at most this share of its centre's distance from the light: the
    // light's direction and falloff then change too little across one face for the in-between pixels to show it.
    private const float VertexLitRadiusShare = 0.25f;

    private readonly LitProgram unlit = LitProgram.Unlit();
    private readonly LitProgram[] lit = new LitProgram[MaxPointLights + 1];
    private readonly Vector3[] allPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] allColors = new Vector3[MaxPointLights];
    private readonly float[] allInverseRanges = new float[MaxPointLights];
    private readonly float[] allRanges = new float[MaxPointLights];
    private readonly Vector3[] positions = new Vector3[MaxPointLights];
    private readonly Vector3[] colors = new Vector3[MaxPointLights];
    private readonly float[] inverseRanges = new float[MaxPointLights];
    private Vector3 ambient;
    private Vector3 sunDirection;
    private Vector3 sunColor;
    private int pointCount;
    private int frame;
    private LitProgram? current;
    private Matrix4x4 viewProjection;

    public LitShader()
    {
        for (var i = 0; i < lit.Length; i++)
            lit[i] = LitProgram.Lit(i);
    }

    public bool IsValid => unlit.IsValid && lit.All(program => program.IsValid);

    /// <summary>Lights in raylib's (mirrored) space, for the frame; which point lights a mesh gets, and how, is <see cref="DrawLit"/>'s.</summary>
    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor,
        ReadOnlySpan<Vector3> pointPositions, ReadOnlySpan<Vector3> pointColors, ReadOnlySpan<float> pointRanges)
    {
        this.ambient = ambient;
        this.sunDirection = sunDirection;
        this.sunColor = sunColor;
        pointCount = Math.Min(MaxPointLights, pointPositions.Length);
        for (var i = 0; i < pointCount; i++)
        {
            allPositions[i] = pointPositions[i];
            allColors[i] = pointColors[i];
            allRanges[i] = pointRanges[i];
            allInverseRanges[i] = 1f / pointRanges[i];
        }
        frame++;
    }

    /// <summary>
    /// Starts a run of draws under the current view and projection. A program stays bound until a mesh needs another,
    /// so that each mesh costs its own uniforms and one draw call, not a fresh set-up of GL's state.
    /// </summary>
    public void BeginMeshes()
    {
        current = null;
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void DrawUnlit(in Mesh mesh, in Matrix4x4 model, Raylib_cs.Color color)
    {
        Use(unlit);
        unlit.Draw(mesh, model, viewProjection, color);
    }

    /// <summary>A lit mesh, by the point lights whose reach touches its bounding sphere (raylib's space).</summary>
    public void DrawLit(in Mesh mesh, in Matrix4x4 model, Raylib_cs.Color color, Vector3 centre, float radius)
    {
        var vertexLights = 0;
        var pixelLights = 0;
        for (var i = 0; i < pointCount; i++)
        {
            var reach = allRanges[i] + radius;
            var distanceSquared = Vector3.DistanceSquared(allPositions[i], centre);
            if (distanceSquared >= reach * reach)
                continue;
            var vertexLitFrom = radius / VertexLitRadiusShare;
            if (distanceSquared >= vertexLitFrom * vertexLitFrom)
                vertexLights |= 1 << i;
            else
                pixelLights |= 1 << i;
        }
        var program = lit[BitOperations.PopCount((uint)pixelLights)];
        Use(program);
        if (program.LightsFrame != frame)
        {
            program.SetSun(ambient, sunDirection, sunColor);
            program.LightsFrame = frame;
            program.LightsKey = -1;
        }
        var key = vertexLights | pixelLights << MaxPointLights;
        if (program.LightsKey != key)
        {
            program.LightsKey = key;
            var count = Pick(vertexLights);
            program.SetVertexLights(positions.AsSpan(0, count), colors.AsSpan(0, count), inverseRanges.AsSpan(0, count));
            count = Pick(pixelLights);
            program.SetPixelLights(positions.AsSpan(0, count), colors.AsSpan(0, count), inverseRanges.AsSpan(0, count));
        }
        program.Draw(mesh, model, viewProjection, color);
    }

    // Gathers the chosen lights at the front of the upload arrays; returns how many.
    private int Pick(int chosen)
    {
        var count = 0;
        for (var i = 0; i < pointCount; i++)
        {
            if ((chosen & (1 << i)) == 0)
                continue;
            positions[count] = allPositions[i];
            colors[count] = allColors[i];
            inverseRanges[count] = allInverseRanges[i];
            count++;
        }
        return count;
    }

    private void Use(LitProgram program)
    {
        if (current == program)
            return;
        current = program;
        Rlgl.EnableShader(program.Shader.Id);
    }

    public void EndMeshes()
    {
        current = null;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        unlit.Dispose();
        foreach (var program in lit)
            program.Dispose();
    }
}
