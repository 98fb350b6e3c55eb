using System.Numerics;
using Raylib_cs;

namespace Brakmora.Engine.Rendering.Raylib;

/// <summary>
/// The lit shader of the 3D scene: sun and ambient light, emission, distance fog, vertex colours.
/// It comes in two forms that draw the same picture. <see cref="PerVertex"/> lights each face once:
/// on a flat face (one normal and one colour for its three vertices) the light is the same all
/// over the face, so the per-pixel light came to exactly what a vertex gives, and only the fog,
/// which changes across a face with the distance, is left to the pixels. <see cref="PerPixel"/> lights every
/// pixel, for faces whose normals vary and for textured surfaces.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string PerVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 viewPosition;
        out vec3 fragFromEye;
        // One value for the whole face: interpolating equal values is not always exact.
        flat out vec4 fragLit;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            // A soft sky term keeps faces turned away from the sun from going flat.
            float sky = 0.5 + 0.5 * n.y;
            vec4 albedo = colDiffuse * vertexColor;
            fragLit = vec4(albedo.rgb * (ambientColor * (0.6 + 0.4 * sky) + sunColor * sun) + emission, albedo.a);
            fragFromEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PerVertexFragmentSource = """
        #version 330
        in vec3 fragFromEye;
        flat in vec4 fragLit;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            // (distance * density) squared, without the square root.
            float depth = dot(fragFromEye, fragFromEye) * (fogDensity * fogDensity);
            float fog = 1.0 - exp(-depth);
            finalColor = vec4(mix(fragLit.rgb, fogColor, clamp(fog, 0.0, 1.0)), fragLit.a);
        }
        """;

    private const string PerPixelSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PerPixelFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            // A soft sky term keeps faces turned away from the sun from going flat.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = albedo.rgb * (ambientColor * (0.6 + 0.4 * sky) + sunColor * sun) + emission;
            float distance = length(viewPosition - fragPosition);
            float fog = 1.0 - exp(-(distance * fogDensity) * (distance * fogDensity));
            finalColor = vec4(mix(lit, fogColor, clamp(fog, 0.0, 1.0)), albedo.a);
        }
        """;

    private readonly int m_SunDirection;
    private readonly int m_SunColor;
    private readonly int m_Ambient;
    private readonly int m_Emission;
    private readonly int m_FogColor;
    private readonly int m_FogDensity;
    private readonly int m_ViewPosition;

    private LitShader(string vertexSource, string fragmentSource)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        m_SunDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDirection");
        m_SunColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
        m_Ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        m_Emission = Raylib_cs.Raylib.GetShaderLocation(Shader, "emission");
        m_FogColor = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
        m_FogDensity = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogDensity");
        m_ViewPosition = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public Shader Shader { get; }

    /// <summary>Light per face, fog per pixel: for untextured meshes whose faces are flat.</summary>
    public static LitShader PerVertex() => new(PerVertexSource, PerVertexFragmentSource);

    /// <summary>Light and fog per pixel, with the material's texture.</summary>
    public static LitShader PerPixel() => new(PerPixelSource, PerPixelFragmentSource);

    /// <summary>Sets the scene-wide values; directions and positions in the drawing (mirrored) frame.</summary>
    public void SetScene(Vector3 sunDirection, Vector3 viewPosition)
    {
        SetVec3(m_SunDirection, sunDirection);
        SetVec3(m_SunColor, ToVector(RenderSettings.SunColor));
        SetVec3(m_Ambient, ToVector(RenderSettings.AmbientColor));
        SetVec3(m_FogColor, ToVector(RenderSettings.FogColor));
        Raylib_cs.Raylib.SetShaderValue(Shader, m_FogDensity, RenderSettings.FogDensity, ShaderUniformDataType.Float);
        SetVec3(m_ViewPosition, viewPosition);
    }

    public void SetEmission(Color emission) => SetVec3(m_Emission, ToVector(emission));

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);

    private void SetVec3(int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);
}
