using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The shaders of the 3D pass: lit (one directional light plus ambient, worked out per vertex) and unlit
/// textured with an alpha cut-off (labels, sprites, blob shadows). A mesh's vertex colours tint in both;
/// the lit program takes each mesh's placing and colour per instance (<see cref="LitInstances"/>), the
/// unlit one per draw (the diffuse colour uniform). Lighting per vertex rather than per pixel: the light
/// is diffuse only, so on these meshes (16 slices round) the shade differs by a few levels at most on
/// silhouettes, and a software GL spends a fraction of the pixel work.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    // Light travels down and away from a camera that looks along +z, so faces turned to the camera,
    // the tops and the sides all get different shades.
    internal static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
    internal static readonly Vector3 AmbientLight = new(0.5f, 0.5f, 0.55f);
    internal static readonly Vector3 LightColour = new(0.55f, 0.55f, 0.5f);

    // Each mesh drawn is an instance: where it lands on screen (model, view and projection in one), how
    // its normals turn, its colour and how much the light shades it (1 lit, 0 its plain colour) come
    // per instance. The colour is passed on smooth, or flat (QUALIFIER): each triangle then takes its
    // last corner's, so flat faces can share their corners.
    private const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceMvp;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColour;
        layout(location = 7) in float instanceLight;
        uniform vec3 lightDirection;
        uniform vec3 ambientLight;
        uniform vec3 lightColour;
        QUALIFIER out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(instanceNormal * vertexNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec4 c = instanceColour * vertexColor;
            vec3 light = mix(vec3(1.0), ambientLight + lightColour * diffuse, instanceLight);
            fragColor = vec4(c.rgb * light, c.a);
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// Passes on the colour the vertex stage worked out (smooth or flat, QUALIFIER): shared by every
    /// program whose light is per vertex.
    private const string LitFragmentSource = """
        #version 330
        QUALIFIER in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string UnlitVertex = """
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

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < alphaCutoff) discard;
            finalColor = c;
        }
        """;

    private readonly Shader _lit;
    private readonly Shader _litFlat;
    private readonly Shader _unlit;
    private readonly int _alphaCutoffLocation;

    public SceneShaders()
    {
        // These ask for nothing beyond GLSL 3.30, which Raylib's own shaders need too; a driver that still
        // refuses one gets Raylib's default shader instead, with a warning in the log.
        _lit = LoadShaderFromMemory(LitVertex(flat: false), LitFragment(flat: false));
        _litFlat = LoadShaderFromMemory(LitVertex(flat: true), LitFragment(flat: true));
        _unlit = LoadShaderFromMemory(UnlitVertex, UnlitFragment);
        SetLight(_lit);
        SetLight(_litFlat);

        _alphaCutoffLocation = GetShaderLocation(_unlit, "alphaCutoff");
        Lit = Program(_lit);
        LitFlat = Program(_litFlat);
        unsafe
        {
            Unlit = new UnlitProgram(
                _unlit.Id,
                _unlit.Locs[(int)ShaderLocationIndex.MatrixMvp],
                _unlit.Locs[(int)ShaderLocationIndex.ColorDiffuse],
                _alphaCutoffLocation,
                _unlit.Locs[(int)ShaderLocationIndex.VertexColor]);
        }

        // The sampler reads texture unit 0 for good.
        SetShaderValue(_unlit, GetShaderLocation(_unlit, "texture0"), 0, ShaderUniformDataType.Sampler2D);
    }

    /// <summary>The lit program, its colour smooth across each triangle (round shapes).</summary>
    public LitProgram Lit { get; }

    /// <summary>The lit program, each triangle in its last corner's colour (flat faces whose corners are shared).</summary>
    public LitProgram LitFlat { get; }

    internal static string LitVertex(bool flat) => LitVertexSource.Replace("QUALIFIER", flat ? "flat" : "smooth", StringComparison.Ordinal);

    internal static string LitFragment(bool flat) => LitFragmentSource.Replace("QUALIFIER", flat ? "flat" : "smooth", StringComparison.Ordinal);

    public UnlitProgram Unlit { get; }

    public void Dispose()
    {
        UnloadShader(_lit);
        UnloadShader(_litFlat);
        UnloadShader(_unlit);
    }

    private static void SetLight(Shader shader)
    {
        SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "ambientLight"), AmbientLight, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lightColour"), LightColour, ShaderUniformDataType.Vec3);
    }

    private static unsafe LitProgram Program(Shader shader) => new(shader.Id, shader.Locs[(int)ShaderLocationIndex.VertexColor]);
}
