using System.Numerics;
using Raylib_cs;

namespace RawWindow;

/// <summary>Draws a <see cref="SceneFile"/>: meshes culled by their bounding spheres, opaque ones, then the
/// posed characters (their vertices sent again each frame, as an animated model's are), then the
/// translucent ones; the glow from a quarter-size bright pass blurred across and down, added over the
/// scene. One program per light count, with its loops of a fixed length.</summary>
internal sealed unsafe class Drawer : IDisposable
{
    private const int MaxLights = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 baseLight;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        #if LIGHTS > 0
        uniform vec3 lightPos[LIGHTS];
        uniform vec3 lightDir[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform float lightInvRange2[LIGHTS];
        uniform vec2 lightCone[LIGHTS];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = baseLight;
        #if LIGHTS > 0
            for (int i = 0; i < DIRECTIONAL; i++) light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            for (int i = DIRECTIONAL; i < LIGHTS; i++)
            {
                vec3 d = lightPos[i] - fragPosition;
                float dist2 = dot(d, d);
                vec3 toLight = d * inversesqrt(max(dist2, 0.00000001));
                float x2 = min(dist2 * lightInvRange2[i], 1.0);
                float window = 1.0 - x2 * x2;
                float att = window * window / (1.0 + 25.0 * x2);
                if (i >= DIRECTIONAL + POINTS) att *= smoothstep(lightCone[i].x, lightCone[i].y, dot(-toLight, lightDir[i]));
                light += lightColor[i] * max(dot(n, toLight), 0.0) * att;
            }
        #endif
            vec3 color = base.rgb * light + emission;
        #if FOG == 1
            color = mix(fogColor, color, clamp((fogParams.y - length(viewPos - fragPosition)) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0));
        #elif FOG == 2
            color = mix(fogColor, color, exp(-fogParams.z * length(viewPos - fragPosition)));
        #elif FOG == 3
            float k = fogParams.z * length(viewPos - fragPosition);
            color = mix(fogColor, color, exp(-k * k));
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    private const string BrightSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec2 px = 1.0 / vec2(textureSize(texture0, 0));
            vec3 sum = vec3(0.0);
            for (int y = -1; y <= 1; y += 2)
                for (int x = -1; x <= 1; x += 2)
                {
                    vec3 c = texture(texture0, fragTexCoord + vec2(x, y) * px).rgb;
                    float b = max(c.r, max(c.g, c.b));
                    sum += c * (max(b - threshold, 0.0) / max(b, 0.0001));
                }
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        uniform float offsets[4];
        uniform float weights[5];
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb * weights[0];
            for (int i = 0; i < 4; i++)
            {
                vec2 d = direction * offsets[i];
                sum += (texture(texture0, fragTexCoord + d).rgb + texture(texture0, fragTexCoord - d).rgb) * weights[i + 1];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    private const string AddSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float intensity;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb * intensity, 1.0); }
        """;

    private readonly SceneFile _scene;
    private readonly Mesh[] _meshes;
    private readonly Texture2D[] _textures;
    private readonly Texture2D _white;
    private readonly (Vector3 Centre, float Radius)[] _spheres;
    private readonly Dictionary<int, Program> _programs = new();
    private readonly Shader _bright, _blur, _add;
    private Material _material;
    private RenderTexture2D _sceneTarget, _a, _b;
    private readonly int[] _picked = new int[MaxLights];
    private readonly List<(float, int)> _candidates = new();
    private readonly float[] _offsets = new float[4];
    private readonly float[] _weights = new float[5];

    private sealed class Program
    {
        public Shader Shader;
        public int UvScale, Emission, BaseLight, ViewPos, FogColor, FogParams;

        // Each element's own location: an element the program never reads has none (-1).
        public int[] Pos = new int[MaxLights], Dir = new int[MaxLights], Color = new int[MaxLights], InvRange2 = new int[MaxLights], Cone = new int[MaxLights];
    }

    public Drawer(SceneFile scene)
    {
        _scene = scene;
        _meshes = scene.Meshes.Select(Upload).ToArray();
        _textures = scene.Textures.Select(LoadTexture).ToArray();
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[0].Texture;
        _spheres = scene.Draws.Select(Sphere).ToArray();
        _bright = Raylib.LoadShaderFromMemory(null, BrightSource);
        _blur = Raylib.LoadShaderFromMemory(null, BlurSource);
        _add = Raylib.LoadShaderFromMemory(null, AddSource);
        _sceneTarget = Raylib.LoadRenderTexture(1280, 720);
        _a = Raylib.LoadRenderTexture(320, 180);
        _b = Raylib.LoadRenderTexture(320, 180);
        foreach (var t in new[] { _a.Texture, _b.Texture, _sceneTarget.Texture }) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Kernel();
    }

    public void Frame(string? screenshotPath = null)
    {
        var camera = new Camera3D(_scene.Eye, _scene.Target, _scene.Up, _scene.FovY, CameraProjection.Perspective);
        bool glow = _scene.GlowIntensity > 0f;
        Raylib.BeginDrawing();
        if (glow) Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(ToColor(_scene.Background, 1f));
        Rlgl.SetClipPlanes(_scene.Near, _scene.Far);
        Raylib.BeginMode3D(camera);
        var planes = Planes(Matrix4x4.CreateLookAt(_scene.Eye, _scene.Target, _scene.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(_scene.FovY * MathF.PI / 180f, 1280f / 720f, _scene.Near, _scene.Far));
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < _scene.Draws.Count; i++)
            {
                var d = _scene.Draws[i];
                int kind = d.Skinned ? 1 : d.Color.W < 0.999f ? 2 : 0;
                if (kind != pass || !Visible(planes, _spheres[i])) continue;
                if (d.Skinned) Resend(d.Mesh);
                Draw(d, i);
            }
            if (pass == 1) Rlgl.DisableDepthMask();
        }
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        if (glow)
        {
            Raylib.EndTextureMode();
            Glow();
        }
        if (screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshotPath);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    private void Glow()
    {
        float threshold = _scene.GlowThreshold;
        Raylib.BeginTextureMode(_a);
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, Raylib.GetShaderLocation(_bright, "threshold"), &threshold, ShaderUniformDataType.Float);
        Blit(_sceneTarget.Texture, 320, 180);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        BlurInto(_b, _a.Texture, new Vector2(1f / 320f, 0f));
        BlurInto(_a, _b.Texture, new Vector2(0f, 1f / 180f));
        Blit(_sceneTarget.Texture, 1280, 720);
        float intensity = _scene.GlowIntensity;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_add);
        Raylib.SetShaderValue(_add, Raylib.GetShaderLocation(_add, "intensity"), &intensity, ShaderUniformDataType.Float);
        Blit(_a.Texture, 1280, 720);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private void BlurInto(RenderTexture2D target, Texture2D source, Vector2 direction)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, Raylib.GetShaderLocation(_blur, "direction"), &direction, ShaderUniformDataType.Vec2);
        fixed (float* p = _offsets) Raylib.SetShaderValueV(_blur, Raylib.GetShaderLocation(_blur, "offsets"), p, ShaderUniformDataType.Float, 4);
        fixed (float* p = _weights) Raylib.SetShaderValueV(_blur, Raylib.GetShaderLocation(_blur, "weights"), p, ShaderUniformDataType.Float, 5);
        Blit(source, target.Texture.Width, target.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>A Gaussian as wide as the glow's settings make it, four bilinear taps a side.</summary>
    private void Kernel()
    {
        float sigma = 1.689f * _scene.GlowSize * MathF.Sqrt(Math.Clamp(_scene.GlowIterations, 1, 8)) * 0.5f;
        sigma = MathF.Max(sigma, 0.5f);
        const int reach = 8;
        float spacing = MathF.Max(1f, 3f * sigma / reach);
        var w = new float[reach + 1];
        float total = 0;
        for (int i = 0; i <= reach; i++)
        {
            float x = i * spacing;
            w[i] = MathF.Exp(-x * x / (2f * sigma * sigma));
            total += i == 0 ? w[i] : 2f * w[i];
        }
        _weights[0] = w[0] / total;
        for (int t = 0; t < 4; t++)
        {
            float w1 = w[2 * t + 1], w2 = w[2 * t + 2], pair = w1 + w2;
            _weights[t + 1] = pair / total;
            _offsets[t] = pair > 0f ? (w1 * (2 * t + 1) + w2 * (2 * t + 2)) / pair * spacing : 0f;
        }
    }

    private static void Blit(Texture2D source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);

    private void Draw(SceneFile.DrawData d, int index)
    {
        var (centre, radius) = _spheres[index];
        var (directional, points, n) = PickLights(centre, radius);
        var p = ProgramFor(directional, points, n);
        var s = p.Shader;
        Set(s, p.UvScale, d.UvScale);
        Set(s, p.Emission, d.Emission);
        Set(s, p.BaseLight, d.Tint ?? _scene.Ambient);
        Set(s, p.ViewPos, _scene.Eye);
        Set(s, p.FogColor, _scene.FogColor);
        Set(s, p.FogParams, new Vector3(_scene.FogStart, _scene.FogEnd, _scene.FogDensity));
        for (int i = 0; i < n; i++)
        {
            var l = _scene.Lights[_picked[i]];
            Set(s, p.Pos[i], l.Position);
            Set(s, p.Dir[i], l.Direction);
            Set(s, p.Color[i], l.Color);
            float inv = 1f / MathF.Max(l.Range * l.Range, 0.000001f);
            Raylib.SetShaderValue(s, p.InvRange2[i], &inv, ShaderUniformDataType.Float);
            var cone = l.Cone;
            Raylib.SetShaderValue(s, p.Cone[i], &cone, ShaderUniformDataType.Vec2);
        }
        _material.Shader = s;
        _material.Maps[0].Color = ToColor(new Vector3(d.Color.X, d.Color.Y, d.Color.Z), d.Color.W);
        _material.Maps[0].Texture = d.Texture >= 0 ? _textures[d.Texture] : _white;
        Raylib.DrawMesh(_meshes[d.Mesh], _material, d.Model);
    }

    /// <summary>Directional lights, then the nearest point and spot lights reaching the sphere, up to eight,
    /// point lights before spot lights. Returns how many directional, point and in all.</summary>
    private (int Directional, int Points, int All) PickLights(Vector3 centre, float radius)
    {
        int n = 0;
        _candidates.Clear();
        for (int i = 0; i < _scene.Lights.Count; i++)
        {
            var l = _scene.Lights[i];
            if (l.Type == 0)
            {
                if (n < MaxLights) _picked[n++] = i;
                continue;
            }
            float d = Vector3.Distance(l.Position, centre) - radius;
            if (d < l.Range) _candidates.Add((d / l.Range, i));
        }
        _candidates.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        int directional = n;
        int chosen = Math.Min(_candidates.Count, MaxLights - n);
        for (int c = 0; c < chosen; c++)
            if (_scene.Lights[_candidates[c].Item2].Type == 1) _picked[n++] = _candidates[c].Item2;
        int points = n - directional;
        for (int c = 0; c < chosen; c++)
            if (_scene.Lights[_candidates[c].Item2].Type == 2) _picked[n++] = _candidates[c].Item2;
        return (directional, points, n);
    }

    private Program ProgramFor(int directional, int points, int lights)
    {
        int key = lights | directional << 4 | points << 8;
        if (_programs.TryGetValue(key, out var p)) return p;
        var header = $"#version 330\n#define LIGHTS {lights}\n#define DIRECTIONAL {directional}\n#define POINTS {points}\n#define FOG {_scene.FogMode}\n";
        var shader = Raylib.LoadShaderFromMemory(VertexSource, header + FragmentSource);
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Loc("matNormal");
        p = new Program
        {
            Shader = shader,
            UvScale = Loc("uvScale"),
            Emission = Loc("emission"),
            BaseLight = Loc("baseLight"),
            ViewPos = Loc("viewPos"),
            FogColor = Loc("fogColor"),
            FogParams = Loc("fogParams"),
        };
        for (int i = 0; i < MaxLights; i++)
        {
            p.Pos[i] = Loc($"lightPos[{i}]");
            p.Dir[i] = Loc($"lightDir[{i}]");
            p.Color[i] = Loc($"lightColor[{i}]");
            p.InvRange2[i] = Loc($"lightInvRange2[{i}]");
            p.Cone[i] = Loc($"lightCone[{i}]");
        }
        _programs[key] = p;
        return p;
    }

    private static void Set(Shader s, int loc, Vector2 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    private static void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static Color ToColor(Vector3 c, float a) =>
        new((byte)Math.Clamp(c.X * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.Y * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.Z * 255f + 0.5f, 0, 255), (byte)Math.Clamp(a * 255f + 0.5f, 0, 255));

    private Mesh Upload(SceneFile.MeshData d)
    {
        var m = new Mesh(d.Positions.Length, d.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        d.Positions.CopyTo(m.VerticesAs<Vector3>());
        d.Normals.CopyTo(m.NormalsAs<Vector3>());
        d.Uv.CopyTo(m.TexCoordsAs<Vector2>());
        d.Indices.CopyTo(m.IndicesAs<ushort>());
        if (d.Colors is { } colors)
        {
            m.AllocColors();
            colors.CopyTo(m.ColorsAs<uint>());
        }
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    /// <summary>A posed character's vertices and normals sent again, as an animated model's are each frame.</summary>
    private void Resend(int mesh)
    {
        var m = _meshes[mesh];
        var d = _scene.Meshes[mesh];
        fixed (Vector3* p = d.Positions) Raylib.UpdateMeshBuffer(m, 0, p, d.Positions.Length * 12, 0);
        fixed (Vector3* p = d.Normals) Raylib.UpdateMeshBuffer(m, 2, p, d.Normals.Length * 12, 0);
    }

    private static Texture2D LoadTexture(string file)
    {
        var t = Raylib.LoadTexture(file);
        if (t.Id == 0) return t;
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    private (Vector3, float) Sphere(SceneFile.DrawData d)
    {
        var mesh = _scene.Meshes[d.Mesh];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var model = Matrix4x4.Transpose(d.Model);
        var centre = Vector3.Transform((min + max) * 0.5f, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        return (centre, (max - min).Length() * 0.5f * scale);
    }

    /// <summary>The six planes of a view-projection matrix (row-vector convention), facing inwards.</summary>
    private static Vector4[] Planes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var planes = new[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3 };
        for (int i = 0; i < planes.Length; i++) planes[i] /= new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
        return planes;
    }

    private static bool Visible(Vector4[] planes, (Vector3 Centre, float Radius) s)
    {
        foreach (var p in planes)
            if (p.X * s.Centre.X + p.Y * s.Centre.Y + p.Z * s.Centre.Z + p.W < -s.Radius) return false;
        return true;
    }

    public void Dispose()
    {
        _material.Shader = default;
        _material.Maps[0].Texture = default;
        Raylib.UnloadMaterial(_material);
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        foreach (var t in _textures)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_add);
        Raylib.UnloadRenderTexture(_sceneTarget);
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
    }
}
