using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The shaders of the 3D scene (GLSL 330): per-renderer colour and texture, emission, ambient light
/// or a light map (texture on the second UV set and/or a tint), up to <see cref="MaxLights"/>
/// directional, point and spot lights per draw, and linear or exponential distance fog. Positions are in
/// raylib's space (see <see cref="Convention"/>).
/// Under software GL every fragment is shaded on the processor, and a loop with a run-time bound or a
/// branch on a uniform costs on every one of them; so each combination of light slots (see
/// <see cref="PointSlots"/>), fog mode, light-map mode and texturing is its own program
/// (<see cref="SceneShaderVariant"/>), compiled on first use, with its loops unrolled and its branches gone.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    public const int MaxLights = 8;

    private readonly Dictionary<int, SceneShaderVariant> _variants = new();
    private int _frame;

    /// <summary>Compiles the plainest variant at once, so a shader the driver refuses shows when the
    /// window opens rather than in the middle of a frame; it is not kept, as a fogged scene never draws
    /// with it and the driver holds about a megabyte for each program.</summary>
    public SceneShader() => new SceneShaderVariant(this, directional: 1, points: 0, spots: 0, lightmapMode: 0, fogMode: 0, textured: false).Dispose();

    /// <summary>Per-frame values, given to each variant the first time it draws in the frame.</summary>
    internal Vector3 ViewPos, Ambient, FogColor, FogParams;

    internal int FogMode { get; private set; }
    internal int Frame => _frame;

    public void SetFrame(Vector3 viewPos, RenderSettings settings)
    {
        _frame++;
        ViewPos = viewPos;
        Ambient = Rgb(settings.AmbientLight);
        FogMode = !settings.Fog ? 0 : settings.FogMode switch
        {
            Engine.FogMode.Linear => 1,
            Engine.FogMode.Exponential => 2,
            _ => 3,
        };
        FogColor = Rgb(settings.FogColor);
        FogParams = new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity);
    }

    /// <summary>The program for a draw with these lights (<paramref name="directional"/> first, then
    /// point lights, then spot lights), light-map mode (0 ambient, 1 tint only, 2 texture times tint) and
    /// texturing, under this frame's fog mode; <paramref name="perVertex"/> lights and fogs per vertex
    /// (see <see cref="SceneShaderVariant"/>'s per-vertex program). Draws with nearby point-light counts
    /// share a program (see <see cref="PointSlots"/>).</summary>
    public SceneShaderVariant Get(int directional, int points, int spots, int lightmapMode, bool textured, bool perVertex = false, bool fill = false)
    {
        // Lit per vertex only without a light-map texture (the texture is sampled per pixel; a tint is one value).
        perVertex &= lightmapMode != 2;
        int slots = PointSlots(directional, points, spots, perVertex);
        int key = directional | slots << 4 | spots << 8 | lightmapMode << 12 | FogMode << 14 | (textured ? 1 << 16 : 0) | (perVertex ? 1 << 17 : 0)
            | (fill ? 1 << 18 : 0);
        if (!_variants.TryGetValue(key, out var v))
        {
            v = new SceneShaderVariant(this, directional, slots, spots, lightmapMode, FogMode, textured, perVertex, fill);
            _variants[key] = v;
        }
        return v;
    }

    /// <summary>The point lights a program holds for a draw with <paramref name="points"/> of them. The driver
    /// keeps about a megabyte for each program, and the lobby alone met every count from three to seven, lit
    /// per pixel and per vertex: so without spot lights a program holds two, four or all the point lights a
    /// draw can have (per vertex always all: there a light costs only at the corners), and the slots a draw
    /// leaves empty hold a light of no colour, whose term adds exactly nothing, after the real ones.</summary>
    internal static int PointSlots(int directional, int points, int spots, bool perVertex)
    {
        if (points == 0 || spots > 0) return points;
        int all = MaxLights - directional;
        if (perVertex) return all;
        return points <= 2 ? Math.Min(2, all) : points <= 4 ? Math.Min(4, all) : all;
    }

    internal static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The programs compiled so far (tests).</summary>
    internal int Programs => _variants.Count;

    public void Dispose()
    {
        foreach (var v in _variants.Values) v.Dispose();
        _variants.Clear();
    }
}

/// <summary>One compiled combination of <see cref="SceneShader"/>. Remembers what it was last given,
/// so a run of draws with the same lights or surface sends nothing again.</summary>
internal sealed unsafe class SceneShaderVariant : IDisposable
{
    /// <summary>Shared with the depth-only program: with the position declared invariant both give
    /// bit-identical depths, so the shading pass meets exactly the depths the first pass wrote.</summary>
    internal const string Vertex = """
        #version 330
        invariant gl_Position;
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

    // The light and fog terms, shared by the per-pixel program (in the fragment stage) and the per-vertex
    // one (in the vertex stage). Point lights come first in the local arrays; spot lights after them add
    // the cone.
    private const string Lighting = """
        uniform vec3 ambient;
        uniform vec3 viewPos;
        #if DIRECTIONAL > 0
        uniform vec3 dirDir[DIRECTIONAL];     // the way the light travels
        uniform vec3 dirColor[DIRECTIONAL];   // colour times intensity
        #endif
        #if LOCAL > 0
        uniform vec3 lightPos[LOCAL];
        uniform vec3 lightDir[LOCAL];
        uniform vec3 lightColor[LOCAL];
        uniform float lightInvRange2[LOCAL];  // 1 / range squared
        uniform vec2 lightCone[LOCAL];        // cosines of the outer and inner half angles
        #endif
        uniform vec3 fogParams;               // start, end, density
        #if FILL
        uniform vec3 viewFill;                // light from the eye's side, colour times intensity
        #endif
        vec3 addLights(vec3 light, vec3 n, vec3 position)
        {
        #if FILL
            light += viewFill * max(dot(n, normalize(viewPos - position)), 0.0);
        #endif
        #if DIRECTIONAL > 0
            for (int i = 0; i < DIRECTIONAL; i++) light += dirColor[i] * max(dot(n, -dirDir[i]), 0.0);
        #endif
        #if LOCAL > 0
            for (int i = 0; i < LOCAL; i++)
            {
                vec3 d = lightPos[i] - position;
                float dist2 = dot(d, d);
                vec3 toLight = d * inversesqrt(max(dist2, 0.00000001));
                // Falls off like 1 / (1 + 25 x^2) over the range, smoothly reaching 0 at its end.
                float x2 = min(dist2 * lightInvRange2[i], 1.0);
                float window = 1.0 - x2 * x2;
                float att = window * window / (1.0 + 25.0 * x2);
                if (i >= POINTS) att *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-toLight, lightDir[i]));
                light += lightColor[i] * max(dot(n, toLight), 0.0) * att;
            }
        #endif
            return light;
        }
        float fogVisible(vec3 position)
        {
        #if FOG == 1
            return clamp((fogParams.y - length(viewPos - position)) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            return exp(-fogParams.z * length(viewPos - position));
        #elif FOG == 3
            float k = fogParams.z * length(viewPos - position);
            return exp(-k * k);
        #else
            return 1.0;
        #endif
        }
        """;

    /// <summary>Lights and fog once per vertex, for meshes whose triangles cover a few pixels or less on
    /// screen (distant characters): there the per-vertex sums are what each pixel would get anyway, and
    /// the software rasteriser, whose cost for such tiny triangles goes to setting each one up and to the
    /// 2 × 2 blocks it shades around it, runs no light loop per pixel and interpolates fewer values (the
    /// light with the vertex colour and the fog folded in, and what the fog leaves).
    /// Positions as in <see cref="Vertex"/>.</summary>
    private const string LitVertex = """
        invariant gl_Position;
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        #if LIGHTMAP == 1
        uniform vec3 lightmapTint;
        #endif
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec3 fragLight;      // vertex colour times light times what the fog leaves visible
        out vec2 fragVisible;    // what the fog leaves visible, the vertex colour's alpha
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
        #if TEXTURED
            fragTexCoord = vertexTexCoord * uvScale;
        #endif
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float visible = fogVisible(position);
        #if LIGHTMAP == 1
            fragLight = vertexColor.rgb * addLights(lightmapTint, n, position) * visible;
        #else
            fragLight = vertexColor.rgb * addLights(ambient, n, position) * visible;
        #endif
            fragVisible = vec2(visible, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // mix(fog, base * light + emission, visible), with the visible share already in the light.
    private const string LitFragment = """
        #if TEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec3 fragLight;
        in vec2 fragVisible;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #if FOG > 0
            vec3 color = base.rgb * fragLight + emission * fragVisible.x + fogColor * (1.0 - fragVisible.x);
        #else
            vec3 color = base.rgb * fragLight + emission;
        #endif
            finalColor = vec4(color, base.a * fragVisible.y);
        }
        """;

    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightmapTint;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #if LIGHTMAP == 1
            vec3 light = lightmapTint;
        #elif LIGHTMAP == 2
            vec3 light = texture(texture1, fragTexCoord2).rgb * lightmapTint;
        #else
            vec3 light = ambient;
        #endif
            light = addLights(light, n, fragPosition);
            vec3 color = base.rgb * light + emission;
        #if FOG > 0
            color = mix(fogColor, color, fogVisible(fragPosition));
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly SceneShader _owner;
    private readonly int _directional, _local, _points;
    private readonly int _uvScale, _emission, _ambient, _viewPos, _lightmapTint;
    private readonly int _dirDir, _dirColor, _lightPos, _lightDir, _lightColor, _lightInvRange2, _lightCone;
    private readonly int _fogColor, _fogParams, _viewFill;
    private int _frame = -1;
    private Vector2 _lastUvScale = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN), _lastTint = new(float.NaN), _lastFill = new(float.NaN), _lastAmbient = new(float.NaN);
    private readonly int[] _lastLights = new int[SceneShader.MaxLights];
    private int _lastLightFrame = -1, _lastLightCount;

    public Shader Shader;

    public SceneShaderVariant(SceneShader owner, int directional, int points, int spots, int lightmapMode, int fogMode, bool textured, bool perVertex = false,
        bool fill = false)
    {
        _owner = owner;
        _directional = directional;
        _points = points;
        _local = points + spots;
        var header = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#version 330\n#define DIRECTIONAL {directional}\n#define POINTS {points}\n#define LOCAL {_local}\n#define LIGHTMAP {lightmapMode}\n#define FOG {fogMode}\n#define TEXTURED {(textured ? 1 : 0)}\n#define FILL {(fill ? 1 : 0)}\n");
        Shader = perVertex
            ? Raylib.LoadShaderFromMemory(header + Lighting + LitVertex, header + LitFragment)
            : Raylib.LoadShaderFromMemory(Vertex, header + Lighting + Fragment);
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
        _lightmapTint = Loc("lightmapTint");
        _dirDir = Loc("dirDir");
        _dirColor = Loc("dirColor");
        _lightPos = Loc("lightPos");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _lightInvRange2 = Loc("lightInvRange2");
        _lightCone = Loc("lightCone");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _viewFill = Loc("viewFill");
    }

    /// <summary>Sends this frame's camera, ambient light and fog when this variant has not had them yet.</summary>
    public void BeginDraw()
    {
        if (_frame == _owner.Frame) return;
        _frame = _owner.Frame;
        Set(_viewPos, _owner.ViewPos);
        Set(_ambient, _lastAmbient = _owner.Ambient);
        Set(_fogColor, _owner.FogColor);
        Set(_fogParams, _owner.FogParams);
    }

    public void SetSurface(Vector2 uvScale, Color emission, Color lightmapTint)
    {
        if (uvScale != _lastUvScale) Set(_uvScale, _lastUvScale = uvScale);
        var e = SceneShader.Rgb(emission);
        if (e != _lastEmission) Set(_emission, _lastEmission = e);
        var t = SceneShader.Rgb(lightmapTint);
        if (t != _lastTint) Set(_lightmapTint, _lastTint = t);
    }

    /// <summary>The draw's ambient light: the scene's, with what lights beyond the draw's budget give.</summary>
    public void SetAmbient(Vector3 ambient)
    {
        if (ambient != _lastAmbient) Set(_ambient, _lastAmbient = ambient);
    }

    /// <summary>The light from the eye's side of a variant made with a fill (characters).</summary>
    public void SetFill(Vector3 fill)
    {
        if (fill != _lastFill) Set(_viewFill, _lastFill = fill);
    }

    /// <summary>The lights of one draw: <paramref name="indices"/> into <paramref name="all"/> (this
    /// frame's lights, raylib space), directional ones first, then point and spot lights; slots of the
    /// variant past them get a light of no colour. Sent only when they differ from what this variant last
    /// drew with in this frame.</summary>
    public void SetLights(ReadOnlySpan<GpuLight> all, ReadOnlySpan<int> indices)
    {
        int n = Math.Min(indices.Length, _directional + _local);
        if (_lastLightFrame == _owner.Frame && n == _lastLightCount && indices[..n].SequenceEqual(_lastLights.AsSpan(0, n))) return;
        _lastLightFrame = _owner.Frame;
        _lastLightCount = n;
        indices[..n].CopyTo(_lastLights);
        Span<Vector3> dir = stackalloc Vector3[SceneShader.MaxLights];
        Span<Vector3> color = stackalloc Vector3[SceneShader.MaxLights];
        if (_directional > 0)
        {
            for (int i = 0; i < _directional; i++)
            {
                dir[i] = all[indices[i]].Direction;
                color[i] = all[indices[i]].Color;
            }
            fixed (Vector3* p = dir) Raylib.SetShaderValueV(Shader, _dirDir, p, ShaderUniformDataType.Vec3, _directional);
            fixed (Vector3* p = color) Raylib.SetShaderValueV(Shader, _dirColor, p, ShaderUniformDataType.Vec3, _directional);
        }
        if (_local == 0) return;
        Span<Vector3> pos = stackalloc Vector3[SceneShader.MaxLights];
        Span<float> invRange2 = stackalloc float[SceneShader.MaxLights];
        Span<Vector2> cone = stackalloc Vector2[SceneShader.MaxLights];
        dir.Clear();
        color.Clear();
        for (int i = 0; i < n - _directional; i++)
        {
            var l = all[indices[_directional + i]];
            pos[i] = l.Position;
            dir[i] = l.Direction;
            color[i] = l.Color;
            invRange2[i] = 1f / MathF.Max(l.Range * l.Range, 0.000001f);
            cone[i] = l.Cone;
        }
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, _local);
        fixed (Vector3* p = dir) Raylib.SetShaderValueV(Shader, _lightDir, p, ShaderUniformDataType.Vec3, _local);
        fixed (Vector3* p = color) Raylib.SetShaderValueV(Shader, _lightColor, p, ShaderUniformDataType.Vec3, _local);
        fixed (float* p = invRange2) Raylib.SetShaderValueV(Shader, _lightInvRange2, p, ShaderUniformDataType.Float, _local);
        fixed (Vector2* p = cone) Raylib.SetShaderValueV(Shader, _lightCone, p, ShaderUniformDataType.Vec2, _local);
    }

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
