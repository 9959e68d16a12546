/*
 * Compiles the shader once, looks up its uniform locations and feeds them. SetScene supplies the
 * light, fog and camera values, while SetUnlit and SetTiling supply per-material values and skip
 * the GL call when nothing changed. The shader works in GL world space, so directions and
 * positions must be mirrored from engine axes before they reach it. Construction needs an open
 * window, since raylib compiles through its GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>Our one lighting shader: a directional light with diffuse shading, an ambient term and linear distance fog.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// raylib finds the vertex attributes, mvp, matModel and matNormal by these names and fills
    /// them itself, so renaming one breaks the link. tiling is ours and set from SetTiling.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip their normal, so both sides of a surface are lit. The sky factor runs from
    /// 0.6 facing down to 1.0 facing up. Fog is mixed in after the unlit choice, so it covers unlit
    /// surfaces too, and it leaves alpha alone. With a fog range of 25 to 140, a point 82.5 away is
    /// half fogged; the 0.001 floor avoids a division by zero when both ends are equal.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            if (!gl_FrontFacing) normal = -normal;
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            // Sky-facing surfaces get a little more of the ambient light than ground-facing ones.
            float sky = 0.8 + 0.2 * normal.y;
            vec3 lit = albedo.rgb * (ambientColor * sky + lightColor * diffuse);
            vec3 color = mix(lit, albedo.rgb, unlit);
            float distance = length(fragPosition - viewPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), albedo.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPosition;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _unlit;
    private readonly int _tiling;
    /// <summary>
    /// Neither 0 nor 1, so the first SetUnlit call reaches the shader.
    /// </summary>
    private float _lastUnlit = -1f;
    private Vector2 _lastTiling = new(-1f);

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambient = Location("ambientColor");
        _viewPosition = Location("viewPosition");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _unlit = Location("unlit");
        _tiling = Location("tiling");
        // When compiling fails raylib hands back its default shader, and a uniform that is not
        // found has location -1; either one makes this false.
        Valid = Shader.Id != Rlgl.GetShaderIdDefault() && _lightDirection >= 0;
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the program; drawing then falls back to the default shader.</summary>
    public bool Valid { get; }

    /// <summary>
    /// The direction is mirrored here, but the view position must arrive in GL axes already. The
    /// light direction must not be zero, because normalizing it would give NaN.
    /// </summary>
    public void SetScene(in Lighting lighting, Vector3 glViewPosition)
    {
        var dir = GlSpace.Direction(Vector3.Normalize(lighting.Direction));
        // Intensity scales the sun alone; the ambient term keeps its own brightness.
        var light = new Vector3(lighting.LightColor.r, lighting.LightColor.g, lighting.LightColor.b) * lighting.Intensity;
        Set(_lightDirection, dir);
        Set(_lightColor, light);
        Set(_ambient, new Vector3(lighting.Ambient.r, lighting.Ambient.g, lighting.Ambient.b));
        Set(_viewPosition, glViewPosition);
        Set(_fogColor, new Vector3(lighting.FogColor.r, lighting.FogColor.g, lighting.FogColor.b));
        var range = new Vector2(lighting.FogStart, lighting.FogEnd);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The value stays in the shader program between draws, so remembering the last one is enough,
    /// as long as nothing else writes this uniform.
    /// </summary>
    public void SetUnlit(bool unlit)
    {
        var value = unlit ? 1f : 0f;
        if (value == _lastUnlit)
        {
            return;
        }
        _lastUnlit = value;
        Raylib_cs.Raylib.SetShaderValue(Shader, _unlit, &value, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Must be called before the first textured draw: GL starts uniforms at 0, which would collapse
    /// every texture coordinate to a single point.
    /// </summary>
    public void SetTiling(Vector2 tiling)
    {
        if (tiling == _lastTiling)
        {
            return;
        }
        _lastTiling = tiling;
        Raylib_cs.Raylib.SetShaderValue(Shader, _tiling, &tiling, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);
}
