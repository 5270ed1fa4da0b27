using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Lambert lighting from one sun and up to four point lights over an ambient term, so that shapes read as
/// shapes; raylib's own shader draws them flat. Each mesh is lit only by the point lights that reach it: under
/// software GL every light costs every pixel of the mesh.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int unlit;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointInverseRange[4];
        out vec4 finalColor;
        void main()
        {
            if (unlit == 1) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float inverseDistance = inversesqrt(max(dot(d, d), 1e-8));
                float fade = clamp(1.0 - dot(d, d) * inverseDistance * pointInverseRange[i], 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d), 0.0) * inverseDistance * fade * fade);
            }
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly int ambientLoc;
    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int unlitLoc;
    private readonly int pointCountLoc;
    private readonly int pointPositionLoc;
    private readonly int pointColorLoc;
    private readonly int pointRangeLoc;
    private readonly Vector3[] allPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] allColors = new Vector3[MaxPointLights];
    private readonly float[] allRanges = new float[MaxPointLights];
    private readonly Vector3[] positions = new Vector3[MaxPointLights];
    private readonly Vector3[] colors = new Vector3[MaxPointLights];
    private readonly float[] inverseRanges = new float[MaxPointLights];
    private int pointCount;
    private int currentLights = -1;
    private int currentUnlit = -1;
    private Matrix4x4 viewProjection;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexCode, FragmentCode);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = RL.GetShaderLocation(Shader, "colDiffuse");
        ambientLoc = RL.GetShaderLocation(Shader, "ambient");
        sunDirectionLoc = RL.GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = RL.GetShaderLocation(Shader, "sunColor");
        unlitLoc = RL.GetShaderLocation(Shader, "unlit");
        pointCountLoc = RL.GetShaderLocation(Shader, "pointCount");
        pointPositionLoc = RL.GetShaderLocation(Shader, "pointPosition");
        pointColorLoc = RL.GetShaderLocation(Shader, "pointColor");
        pointRangeLoc = RL.GetShaderLocation(Shader, "pointInverseRange");
    }

    public Shader Shader { get; }

    public bool IsValid => Shader.Id != 0;

    /// <summary>Lights in raylib's (mirrored) space, for the frame; which point lights a mesh gets is <see cref="LightMesh"/>'s.</summary>
    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor,
        ReadOnlySpan<Vector3> pointPositions, ReadOnlySpan<Vector3> pointColors, ReadOnlySpan<float> pointRanges)
    {
        RL.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunDirectionLoc, sunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        pointCount = Math.Min(MaxPointLights, pointPositions.Length);
        for (var i = 0; i < pointCount; i++)
        {
            allPositions[i] = pointPositions[i];
            allColors[i] = pointColors[i];
            allRanges[i] = pointRanges[i];
        }
        currentUnlit = -1;
        currentLights = -1;
    }

    /// <summary>Gives the next mesh the point lights whose reach touches its bounding sphere (raylib's space).</summary>
    public void LightMesh(Vector3 centre, float radius)
    {
        var chosen = 0;
        for (var i = 0; i < pointCount; i++)
        {
            var reach = allRanges[i] + radius;
            if (Vector3.DistanceSquared(allPositions[i], centre) < reach * reach)
                chosen |= 1 << i;
        }
        if (chosen == currentLights)
            return;
        currentLights = chosen;
        var count = 0;
        for (var i = 0; i < pointCount; i++)
        {
            if ((chosen & (1 << i)) == 0)
                continue;
            positions[count] = allPositions[i];
            colors[count] = allColors[i];
            inverseRanges[count] = 1f / allRanges[i];
            count++;
        }
        RL.SetShaderValue(Shader, pointCountLoc, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        fixed (Vector3* p = positions)
        fixed (Vector3* c = colors)
        fixed (float* r = inverseRanges)
        {
            RL.SetShaderValueV(Shader, pointPositionLoc, p, ShaderUniformDataType.Vec3, count);
            RL.SetShaderValueV(Shader, pointColorLoc, c, ShaderUniformDataType.Vec3, count);
            RL.SetShaderValueV(Shader, pointRangeLoc, r, ShaderUniformDataType.Float, count);
        }
    }

    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1 : 0;
        if (value == currentUnlit)
            return;
        currentUnlit = value;
        RL.SetShaderValue(Shader, unlitLoc, value, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Starts a run of <see cref="DrawMesh"/> calls under the current view and projection. The shader stays bound for
    /// the whole run, so that each mesh costs its own uniforms and one draw call, not a fresh set-up of GL's state.
    /// </summary>
    public void BeginMeshes()
    {
        Rlgl.EnableShader(Shader.Id);
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>One mesh with its model matrix in raylib's layout, as raylib's own mesh drawing sets it up.</summary>
    public void DrawMesh(in Mesh mesh, in Matrix4x4 model, Raylib_cs.Color color)
    {
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixModel], model);
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(model, viewProjection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    public void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (Shader.Id != 0)
            RL.UnloadShader(Shader);
    }
}
