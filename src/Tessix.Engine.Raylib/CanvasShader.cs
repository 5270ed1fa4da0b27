using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Draws canvas textures and drops their empty texels, so that a canvas can write depth (things behind
/// it stay hidden) without its transparent parts hiding anything.
/// </summary>
internal sealed class CanvasShader : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (texel.a < 0.02) discard;
            finalColor = texel;
        }
        """;

    /// <summary>Texels fainter than this are dropped, and write no depth.</summary>
    public const float DiscardBelowAlpha = 0.02f;

    public CanvasShader() => Shader = RL.LoadShaderFromMemory(VertexCode, FragmentCode);

    public Raylib_cs.Shader Shader { get; }

    public void Dispose()
    {
        if (Shader.Id != 0)
            RL.UnloadShader(Shader);
    }
}
