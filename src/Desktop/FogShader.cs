using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tovrin.Desktop;

/// <summary>
/// The shader the 3D scene is drawn with: the lit vertex colour blended into the sky colour by each
/// pixel's distance from the eye (<see cref="DrawRules.Fog"/>), so that long shapes such as the ground
/// fade smoothly along their length. A vertex's first texture coordinate carries the most haze its
/// surface takes. When the shader cannot be built, the renderer blends per vertex instead.
/// </summary>
internal sealed class FogShader : IDisposable
{
    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 litColor;
        out vec3 worldPosition;
        out float hazeLimit;
        void main()
        {
            litColor = vertexColor;
            worldPosition = vertexPosition;
            hazeLimit = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentSource = """
        #version 330
        in vec4 litColor;
        in vec3 worldPosition;
        in float hazeLimit;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float t = clamp((distance(worldPosition, eye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            float fog = min(t * t * (3.0 - 2.0 * t), hazeLimit);
            finalColor = vec4(mix(litColor.rgb, fogColor, fog), litColor.a);
        }
        """;

    private readonly Rl.Shader _shader;
    private readonly int _eye, _fogColor, _fogRange;

    private FogShader(Rl.Shader shader)
    {
        _shader = shader;
        _eye = GetShaderLocation(shader, "eye");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogRange = GetShaderLocation(shader, "fogRange");
    }

    /// <summary>The shader, or null when this graphics driver cannot build it.</summary>
    public static FogShader? TryLoad()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new FogShader(shader);
        Tovrin.Engine.Log.Warning("The fog shader could not be built; the haze is blended per corner instead.");
        return null;
    }

    /// <summary>Starts drawing with the shader; call inside the 3D mode, and <see cref="End"/> before leaving it.</summary>
    public void Begin(Vector3 eye, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetShaderValue(_shader, _eye, eye, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, fogColor, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogRange, new Vector2(fogStart, MathF.Max(fogEnd, fogStart + 1f)), Rl.ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);
    }

    /// <summary>Draws what is batched with the shader and goes back to raylib's own.</summary>
    public static void End() => EndShaderMode();

    public void Dispose() => UnloadShader(_shader);
}
