using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The two shaders of the 3D pass: lit (one directional light plus ambient, per pixel, so flat colours
/// still read as solid shapes under a software GL) and unlit textured with an alpha cut-off (labels,
/// sprites, blob shadows; a mesh's vertex colours tint too). Each comes with a material whose diffuse
/// colour is the per-draw tint.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    // Light travels down and away from a camera that looks along +z, so faces turned to the camera,
    // the tops and the sides all get different shades.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
    private static readonly Vector3 AmbientLight = new(0.5f, 0.5f, 0.55f);
    private static readonly Vector3 LightColour = new(0.55f, 0.55f, 0.5f);

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 ambientLight;
        uniform vec3 lightColour;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambientLight + lightColour * diffuse), colDiffuse.a);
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
    private readonly Shader _unlit;
    private readonly int _alphaCutoffLocation;

    public SceneShaders()
    {
        // A driver that cannot compile these gets Raylib's default shader instead (with a warning in the
        // log): flat colours, but the game still draws.
        _lit = LoadShaderFromMemory(LitVertex, LitFragment);
        _unlit = LoadShaderFromMemory(UnlitVertex, UnlitFragment);

        SetShaderValue(_lit, GetShaderLocation(_lit, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, GetShaderLocation(_lit, "ambientLight"), AmbientLight, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, GetShaderLocation(_lit, "lightColour"), LightColour, ShaderUniformDataType.Vec3);
        _alphaCutoffLocation = GetShaderLocation(_unlit, "alphaCutoff");
        var lit = LoadMaterialDefault();
        lit.Shader = _lit;
        Lit = lit;
        var unlit = LoadMaterialDefault();
        unlit.Shader = _unlit;
        Unlit = unlit;
    }

    /// <summary>Lit material; its diffuse colour is set before each draw (the maps are shared by copies).</summary>
    public Material Lit { get; }

    /// <summary>Unlit material; its diffuse texture and colour are set before each draw.</summary>
    public Material Unlit { get; }

    /// <summary>The lit program and its per-draw uniforms, for drawing many meshes with one binding.</summary>
    public unsafe LitProgram LitProgram => new(
        _lit.Id,
        _lit.Locs[(int)ShaderLocationIndex.MatrixMvp],
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal],
        _lit.Locs[(int)ShaderLocationIndex.ColorDiffuse]);

    /// <summary>Fragments below this alpha are dropped, so cut-out quads keep a correct depth.</summary>
    public void SetAlphaCutoff(float cutoff) =>
        SetShaderValue(_unlit, _alphaCutoffLocation, cutoff, ShaderUniformDataType.Float);

    public unsafe void Dispose()
    {
        // Unloading a material also unloads its shader and any non-default texture: put the default
        // texture back first, since the last tint texture belongs to a cache that frees its own.
        Lit.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        Unlit.Maps[0].Texture.Id = Rlgl.GetTextureIdDefault();
        UnloadMaterial(Lit);
        UnloadMaterial(Unlit);
    }
}
