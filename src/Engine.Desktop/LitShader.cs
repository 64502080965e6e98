using System.Numerics;
using Raylib_cs;

namespace Korvath.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The one lit shader of the desktop look (GLSL 330): Lambert from one directional light plus ambient, an emission
/// colour for hit flashes and glowing pickups, a rim term, and a soft distance fog towards the sky colour. Normals
/// come from screen-space derivatives, which gives the flat-shaded low-poly facets and makes the result independent
/// of the mirrored winding. A second variant takes per-instance model matrices for DrawMeshInstanced.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        // Past Raylib's standard attribute slots (0-7): the instance columns stay enabled on the mesh's vertex array
        // after an instanced draw, and must not land on a slot a plain draw of the same mesh reads.
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // No per-vertex colour here: Raylib leaves the colour attribute's default to whatever the last batch
            // set when it draws instanced, which tinted whole batches.
            fragColor = vec4(1.0);
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 colEmission;
        uniform vec4 rimColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            if (dot(n, v) < 0.0) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * rimColor.a;
            vec3 c = base.rgb * (ambientColor + lightColor * ndl) + colEmission.rgb + rimColor.rgb * rim;
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            c = mix(c, fogColor, f * f * (3.0 - 2.0 * f) * 0.85);
            finalColor = vec4(c, base.a);
        }
        """;

    private readonly int[] _locs = new int[2 * 8];
    private (Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, Vector3 FogColor, Vector2 FogRange) _scene;
    private Vector4 _rim;

    /// <summary>
    /// Sends the pass uniforms again to one variant just before it draws. Raylib's shader state does not keep
    /// uniforms written between draws of two different programs reliably, so each switch re-sends them.
    /// </summary>
    public void Refresh(bool instanced)
    {
        var (d, lc, a, v, fc, fr) = _scene;
        if (instanced)
        {
            SetSceneOn(Instanced, 8, Vector3.Normalize(d), lc, a, v, fc, fr);
            Raylib.SetShaderValue(Instanced, _locs[12], _rim, ShaderUniformDataType.Vec4);
        }
        else
        {
            SetSceneOn(Plain, 0, Vector3.Normalize(d), lc, a, v, fc, fr);
            Raylib.SetShaderValue(Plain, _locs[4], _rim, ShaderUniformDataType.Vec4);
        }
        Raylib.EndShaderMode();
    }

    public LitShader()
    {
        Plain = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Instanced = Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource);
        unsafe
        {
            // Raylib looks these up by its default names; the instanced variant feeds the model matrix as an attribute.
            Plain.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Plain, "matModel");
            // Emission rides in the material's specular colour, which DrawMesh uploads with every draw; a uniform
            // written between draws does not reliably reach the next one through Raylib's shader state.
            Plain.Locs[(int)ShaderLocationIndex.ColorSpecular] = Raylib.GetShaderLocation(Plain, "colEmission");
            // The instanced draw does not carry the material colours past the diffuse one; its emission is a uniform.
            Instanced.Locs[(int)ShaderLocationIndex.ColorSpecular] = -1;
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        }
        Cache(Plain, 0);
        Cache(Instanced, 8);
        IsValid = Raylib.IsShaderValid(Plain) && Raylib.IsShaderValid(Instanced);
    }

    public Shader Plain { get; }

    public Shader Instanced { get; }

    public bool IsValid { get; }

    /// <summary>Per-frame scene uniforms: light direction (Raylib frame, the way light travels), colours, eye and fog.</summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        _scene = (lightDir, lightColor, ambient, viewPos, fogColor, fogRange);
        SetSceneOn(Plain, 0, Vector3.Normalize(lightDir), lightColor, ambient, viewPos, fogColor, fogRange);
        SetSceneOn(Instanced, 8, Vector3.Normalize(lightDir), lightColor, ambient, viewPos, fogColor, fogRange);
        // Raylib leaves the program bound after a uniform write; unbind so its state matches what rlgl believes.
        Raylib.EndShaderMode();
    }

    private void SetSceneOn(Shader shader, int o, Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(shader, _locs[o + 0], lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locs[o + 1], lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locs[o + 2], ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locs[o + 5], viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locs[o + 6], fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _locs[o + 7], fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Emission of the next instanced draw (added light, linear RGB).</summary>
    public void SetInstancedEmission(Vector3 emission)
    {
        Raylib.SetShaderValue(Instanced, _locs[11], new Vector4(emission, 1f), ShaderUniformDataType.Vec4);
        Raylib.EndShaderMode();
    }

    /// <summary>Rim light of the pass (rgb, strength in alpha): a soft edge glow that separates shapes from the ground.</summary>
    public void SetRim(Vector4 rim)
    {
        _rim = rim;
        Raylib.SetShaderValue(Plain, _locs[4], rim, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Instanced, _locs[12], rim, ShaderUniformDataType.Vec4);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Plain);
        Raylib.UnloadShader(Instanced);
    }

    private void Cache(Shader s, int o)
    {
        _locs[o + 0] = Raylib.GetShaderLocation(s, "lightDir");
        _locs[o + 1] = Raylib.GetShaderLocation(s, "lightColor");
        _locs[o + 2] = Raylib.GetShaderLocation(s, "ambientColor");
        _locs[o + 3] = Raylib.GetShaderLocation(s, "colEmission");
        _locs[o + 4] = Raylib.GetShaderLocation(s, "rimColor");
        _locs[o + 5] = Raylib.GetShaderLocation(s, "viewPos");
        _locs[o + 6] = Raylib.GetShaderLocation(s, "fogColor");
        _locs[o + 7] = Raylib.GetShaderLocation(s, "fogRange");
    }
}
