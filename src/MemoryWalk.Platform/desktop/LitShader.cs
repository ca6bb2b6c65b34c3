using System.Numerics;
using MemoryWalk.Platform.Render;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Lambert diffuse plus an ambient term from one directional light, for lit materials. Raylib binds
/// the matrices, colDiffuse and texture0 by their default names when it draws a mesh.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float facing = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(albedo.rgb * min(ambientColor + lightColor * facing, vec3(1.0)), albedo.a);
        }
        """;

    private readonly int _direction;
    private readonly int _color;
    private readonly int _ambient;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile; OpenGL 3.3 is needed.");
        _direction = Raylib.GetShaderLocation(Shader, "lightDirection");
        _color = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    public void Use(Lighting lighting)
    {
        var direction = Vector3.Normalize(WorldToRaylib.Direction(lighting.Direction));
        var color = new Vector3(lighting.Color.R, lighting.Color.G, lighting.Color.B) * lighting.Intensity;
        var ambient = new Vector3(lighting.Ambient.R, lighting.Ambient.G, lighting.Ambient.B);
        Raylib.SetShaderValue(Shader, _direction, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _color, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
