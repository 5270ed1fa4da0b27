using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// One compiled variant of the lit shader: ambient, sun and the near point lights are worked out per vertex, and a
/// fixed number of point lights (0 to <see cref="LitShader.MaxPointLights"/>) per pixel, written out one after the
/// other. Under software GL the fragment shader is the frame's main cost: a mesh with no light to shade per pixel
/// pays for one interpolated colour, and no pixel pays for a loop or for uniforms picked by a varying index.
/// A flat face gets the same sun and ambient per vertex as per pixel. The unlit variant draws the material's colour.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private const string PointLightFunction = """
        vec3 pointLight(vec3 n, vec3 toLight, vec3 color, float inverseRange)
        {
            float inverseDistance = inversesqrt(max(dot(toLight, toLight), 1e-8));
            float fade = clamp(1.0 - dot(toLight, toLight) * inverseDistance * inverseRange, 0.0, 1.0);
            return color * (max(dot(n, toLight), 0.0) * inverseDistance * fade * fade);
        }
        """;

    private const string UnlitVertexCode = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragmentCode = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    private readonly int mvpLoc;
    private readonly int modelLoc;
    private readonly int normalLoc;
    private readonly int diffuseLoc;
    private readonly int ambientLoc;
    private readonly int sunDirectionLoc;
    private readonly int sunColorLoc;
    private readonly int vertexCountLoc;
    private readonly int vertexPositionLoc;
    private readonly int vertexColorLoc;
    private readonly int vertexRangeLoc;
    private readonly int pixelPositionLoc;
    private readonly int pixelColorLoc;
    private readonly int pixelRangeLoc;

    private LitProgram(Shader shader, bool lit, int pixelLights)
    {
        Shader = shader;
        IsLit = lit;
        PixelLights = pixelLights;
        mvpLoc = RL.GetShaderLocation(shader, "mvp");
        modelLoc = RL.GetShaderLocation(shader, "matModel");
        normalLoc = RL.GetShaderLocation(shader, "matNormal");
        diffuseLoc = RL.GetShaderLocation(shader, "colDiffuse");
        ambientLoc = RL.GetShaderLocation(shader, "ambient");
        sunDirectionLoc = RL.GetShaderLocation(shader, "sunDirection");
        sunColorLoc = RL.GetShaderLocation(shader, "sunColor");
        vertexCountLoc = RL.GetShaderLocation(shader, "vertexPointCount");
        vertexPositionLoc = RL.GetShaderLocation(shader, "vertexPointPosition");
        vertexColorLoc = RL.GetShaderLocation(shader, "vertexPointColor");
        vertexRangeLoc = RL.GetShaderLocation(shader, "vertexPointInverseRange");
        pixelPositionLoc = RL.GetShaderLocation(shader, "pointPosition");
        pixelColorLoc = RL.GetShaderLocation(shader, "pointColor");
        pixelRangeLoc = RL.GetShaderLocation(shader, "pointInverseRange");
    }

    public Shader Shader { get; }

    public bool IsLit { get; }

    /// <summary>How many point lights this variant shades per pixel.</summary>
    public int PixelLights { get; }

    /// <summary>Compiled and linked: raylib falls back to its own flat shader when either stage fails.</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The frame whose ambient and sun this program holds.</summary>
    public int LightsFrame { get; set; } = -1;

    /// <summary>Which of the frame's point lights it holds, per vertex (low bits) and per pixel (high bits); -1 for none yet.</summary>
    public int LightsKey { get; set; } = -1;

    public static LitProgram Unlit() => new(RL.LoadShaderFromMemory(UnlitVertexCode, UnlitFragmentCode), lit: false, 0);

    public static LitProgram Lit(int pixelLights) =>
        new(RL.LoadShaderFromMemory(LitVertexCode(pixelLights), LitFragmentCode(pixelLights)), lit: true, pixelLights);

    // The uniforms below apply to this program: it must be the one in use.
    public void SetSun(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor)
    {
        Rlgl.SetUniform(ambientLoc, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sunDirectionLoc, &sunDirection, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sunColorLoc, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void SetVertexLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> inverseRanges)
    {
        var count = positions.Length;
        Rlgl.SetUniform(vertexCountLoc, &count, (int)ShaderUniformDataType.Int, 1);
        if (count > 0)
            SetArrays(vertexPositionLoc, vertexColorLoc, vertexRangeLoc, positions, colors, inverseRanges);
    }

    public void SetPixelLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> inverseRanges)
    {
        if (positions.Length > 0)
            SetArrays(pixelPositionLoc, pixelColorLoc, pixelRangeLoc, positions, colors, inverseRanges);
    }

    private static void SetArrays(int positionLoc, int colorLoc, int rangeLoc,
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> inverseRanges)
    {
        fixed (Vector3* p = positions)
        fixed (Vector3* c = colors)
        fixed (float* r = inverseRanges)
        {
            Rlgl.SetUniform(positionLoc, p, (int)ShaderUniformDataType.Vec3, positions.Length);
            Rlgl.SetUniform(colorLoc, c, (int)ShaderUniformDataType.Vec3, positions.Length);
            Rlgl.SetUniform(rangeLoc, r, (int)ShaderUniformDataType.Float, positions.Length);
        }
    }

    /// <summary>One mesh with its model matrix in raylib's layout, under <paramref name="viewProjection"/>.</summary>
    public void Draw(in Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, Raylib_cs.Color color)
    {
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(diffuseLoc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        if (IsLit)
        {
            Rlgl.SetUniformMatrix(modelLoc, model);
            Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }
        Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(model, viewProjection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    private static string LitVertexCode(int pixelLights)
    {
        var code = new StringBuilder("""
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            uniform vec3 ambient;
            uniform vec3 sunDirection;
            uniform vec3 sunColor;
            uniform int vertexPointCount;
            uniform vec3 vertexPointPosition[4];
            uniform vec3 vertexPointColor[4];
            uniform float vertexPointInverseRange[4];
            out vec3 vertexLight;

            """);
        if (pixelLights > 0)
            code.Append("out vec3 fragPosition;\nout vec3 fragNormal;\n");
        code.Append(PointLightFunction).Append('\n').Append("""
            void main()
            {
                vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < vertexPointCount; i++)
                    light += pointLight(n, vertexPointPosition[i] - position, vertexPointColor[i], vertexPointInverseRange[i]);
                vertexLight = light;

            """);
        if (pixelLights > 0)
            code.Append("    fragPosition = position;\n    fragNormal = n;\n");
        code.Append("    gl_Position = mvp * vec4(vertexPosition, 1.0);\n}\n");
        return code.ToString();
    }

    private static string LitFragmentCode(int pixelLights)
    {
        var code = new StringBuilder("""
            #version 330
            in vec3 vertexLight;
            uniform vec4 colDiffuse;
            out vec4 finalColor;

            """);
        if (pixelLights > 0)
        {
            code.Append(CultureInfo.InvariantCulture, $"""
                in vec3 fragPosition;
                in vec3 fragNormal;
                uniform vec3 pointPosition[{pixelLights}];
                uniform vec3 pointColor[{pixelLights}];
                uniform float pointInverseRange[{pixelLights}];

                """);
            code.Append(PointLightFunction).Append('\n');
        }
        code.Append("void main()\n{\n    vec3 light = vertexLight;\n");
        if (pixelLights > 0)
            code.Append("    vec3 n = normalize(fragNormal);\n");
        for (var i = 0; i < pixelLights; i++)
            code.Append(CultureInfo.InvariantCulture, $"    light += pointLight(n, pointPosition[{i}] - fragPosition, pointColor[{i}], pointInverseRange[{i}]);\n");
        code.Append("    finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);\n}\n");
        return code.ToString();
    }

    public void Dispose()
    {
        if (IsValid)
            RL.UnloadShader(Shader);
    }
}
