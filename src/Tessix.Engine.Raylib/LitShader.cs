using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Lambert lighting from one sun and up to four point lights over an ambient term, so that shapes read as
/// shapes; raylib's own shader draws them flat.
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
        uniform float pointRange[4];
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
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fade * fade;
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
    private int currentUnlit = -1;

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
        pointRangeLoc = RL.GetShaderLocation(Shader, "pointRange");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public bool IsValid => Shader.Id != 0;

    /// <summary>Lights in raylib's (mirrored) space.</summary>
    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor,
        ReadOnlySpan<Vector3> pointPositions, ReadOnlySpan<Vector3> pointColors, ReadOnlySpan<float> pointRanges)
    {
        RL.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunDirectionLoc, sunDirection, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        var count = Math.Min(MaxPointLights, pointPositions.Length);
        RL.SetShaderValue(Shader, pointCountLoc, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector3* positions = pointPositions)
            fixed (Vector3* colors = pointColors)
            fixed (float* ranges = pointRanges)
            {
                RL.SetShaderValueV(Shader, pointPositionLoc, positions, ShaderUniformDataType.Vec3, count);
                RL.SetShaderValueV(Shader, pointColorLoc, colors, ShaderUniformDataType.Vec3, count);
                RL.SetShaderValueV(Shader, pointRangeLoc, ranges, ShaderUniformDataType.Float, count);
            }
        }
        currentUnlit = -1;
    }

    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1 : 0;
        if (value == currentUnlit)
            return;
        currentUnlit = value;
        RL.SetShaderValue(Shader, unlitLoc, value, ShaderUniformDataType.Int);
    }

    public void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        if (Shader.Id != 0)
            RL.UnloadShader(Shader);
    }
}
