using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The one shader of the 3D scene (GLSL 330): per-renderer colour and texture, emission, ambient light
/// or a light map (texture on the second UV set and/or a tint), up to <see cref="MaxLights"/>
/// directional, point and spot lights per draw, and linear or exponential distance fog. Positions are in
/// raylib's space (see <see cref="Convention"/>).
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public const int MaxLights = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragTexCoord2 = vertexTexCoord2;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightmapMode;      // 0 ambient, 1 tint only, 2 texture times tint
        uniform vec3 lightmapTint;
        uniform int lightCount;
        uniform int lightType[MAX_LIGHTS];   // 0 directional, 1 point, 2 spot
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];   // the way the light travels
        uniform vec3 lightColor[MAX_LIGHTS]; // colour times intensity
        uniform float lightRange[MAX_LIGHTS];
        uniform vec2 lightCone[MAX_LIGHTS];  // cosines of the outer and inner half angles
        uniform int fogMode;                 // 0 none, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;              // start, end, density
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            if (lightmapMode == 1) light = lightmapTint;
            else if (lightmapMode == 2) light = texture(texture1, fragTexCoord2).rgb * lightmapTint;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight;
                float att = 1.0;
                if (lightType[i] == 0) toLight = -lightDir[i];
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    toLight = d / max(dist, 0.0001);
                    // Falls off like 1 / (1 + 25 x^2) over the range, smoothly reaching 0 at its end.
                    float x2 = min(dist * dist / max(lightRange[i] * lightRange[i], 0.000001), 1.0);
                    float window = 1.0 - x2 * x2;
                    att = window * window / (1.0 + 25.0 * x2);
                    if (lightType[i] == 2) att *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-toLight, lightDir[i]));
                }
                light += lightColor[i] * max(dot(n, toLight), 0.0) * att;
            }
            vec3 color = base.rgb * light + emission;
            float dist = length(viewPos - fragPosition);
            float visible = 1.0;
            if (fogMode == 1) visible = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) visible = exp(-fogParams.z * dist);
            else if (fogMode == 3) { float k = fogParams.z * dist; visible = exp(-k * k); }
            finalColor = vec4(mix(fogColor, color, visible), base.a);
        }
        """;

    private readonly int _uvScale, _emission, _ambient, _viewPos, _lightmapMode, _lightmapTint;
    private readonly int _lightCount, _lightType, _lightPos, _lightDir, _lightColor, _lightRange, _lightCone;
    private readonly int _fogMode, _fogColor, _fogParams;

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The scene shader did not compile");
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Loc("viewPos");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        Shader.Locs[(int)ShaderLocationIndex.VertexTexcoord02] = Raylib.GetShaderLocationAttrib(Shader, "vertexTexCoord2");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("texture1");
        _uvScale = Loc("uvScale");
        _emission = Loc("emission");
        _ambient = Loc("ambient");
        _viewPos = Loc("viewPos");
        _lightmapMode = Loc("lightmapMode");
        _lightmapTint = Loc("lightmapTint");
        _lightCount = Loc("lightCount");
        _lightType = Loc("lightType");
        _lightPos = Loc("lightPos");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _lightRange = Loc("lightRange");
        _lightCone = Loc("lightCone");
        _fogMode = Loc("fogMode");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
    }

    public Shader Shader;

    public void SetFrame(Vector3 viewPos, RenderSettings settings)
    {
        Set(_viewPos, viewPos);
        Set(_ambient, Rgb(settings.AmbientLight));
        int mode = !settings.Fog ? 0 : settings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Set(_fogMode, mode);
        Set(_fogColor, Rgb(settings.FogColor));
        Set(_fogParams, new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity));
    }

    public void SetSurface(Vector2 uvScale, Color emission, int lightmapMode, Color lightmapTint)
    {
        Set(_uvScale, uvScale);
        Set(_emission, Rgb(emission));
        Set(_lightmapMode, lightmapMode);
        Set(_lightmapTint, Rgb(lightmapTint));
    }

    /// <summary>Lights of one draw, already in raylib space.</summary>
    public void SetLights(ReadOnlySpan<GpuLight> lights)
    {
        int n = Math.Min(lights.Length, MaxLights);
        Span<int> type = stackalloc int[MaxLights];
        Span<Vector3> pos = stackalloc Vector3[MaxLights];
        Span<Vector3> dir = stackalloc Vector3[MaxLights];
        Span<Vector3> color = stackalloc Vector3[MaxLights];
        Span<float> range = stackalloc float[MaxLights];
        Span<Vector2> cone = stackalloc Vector2[MaxLights];
        for (int i = 0; i < n; i++)
        {
            type[i] = lights[i].Type;
            pos[i] = lights[i].Position;
            dir[i] = lights[i].Direction;
            color[i] = lights[i].Color;
            range[i] = lights[i].Range;
            cone[i] = lights[i].Cone;
        }
        Set(_lightCount, n);
        if (n == 0) return;
        fixed (int* p = type) Raylib.SetShaderValueV(Shader, _lightType, p, ShaderUniformDataType.Int, n);
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* p = dir) Raylib.SetShaderValueV(Shader, _lightDir, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* p = color) Raylib.SetShaderValueV(Shader, _lightColor, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = range) Raylib.SetShaderValueV(Shader, _lightRange, p, ShaderUniformDataType.Float, n);
        fixed (Vector2* p = cone) Raylib.SetShaderValueV(Shader, _lightCone, p, ShaderUniformDataType.Vec2, n);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>A light as the shader takes it, in raylib space.</summary>
internal struct GpuLight
{
    public int Type;
    public Vector3 Position;
    public Vector3 Direction;
    public Vector3 Color;
    public float Range;
    public Vector2 Cone;
}
