using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Bloom over the scene picture: a bright pass keeps what lies above the threshold at half size, a
/// separable blur spreads it (<see cref="Bloom.BlurIterations"/> times, taps <see cref="Bloom.BlurSize"/>
/// pixels apart), and the result is added over the scene times the intensity. Render targets follow
/// the window size. Window thread only.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private const string BrightSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float b = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * (max(b - threshold, 0.0) / max(b, 0.0001)), 1.0);
        }
        """;

    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + step * float(i)).rgb * w[i];
                sum += texture(texture0, fragTexCoord - step * float(i)).rgb * w[i];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    private const string AddSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * intensity, 1.0);
        }
        """;

    private readonly Shader _bright, _blur, _add;
    private readonly int _thresholdLoc, _stepLoc, _intensityLoc;
    private RenderTexture2D _scene, _a, _b;
    private int _width, _height;

    public BloomPass()
    {
        _bright = Raylib.LoadShaderFromMemory(null, BrightSource);
        _blur = Raylib.LoadShaderFromMemory(null, BlurSource);
        _add = Raylib.LoadShaderFromMemory(null, AddSource);
        _thresholdLoc = Raylib.GetShaderLocation(_bright, "threshold");
        _stepLoc = Raylib.GetShaderLocation(_blur, "step");
        _intensityLoc = Raylib.GetShaderLocation(_add, "intensity");
    }

    /// <summary>The target the scene is drawn into this frame, sized to the window.</summary>
    public RenderTexture2D SceneTarget(int width, int height)
    {
        if (width != _width || height != _height || _scene.Id == 0)
        {
            Release();
            _width = Math.Max(1, width);
            _height = Math.Max(1, height);
            _scene = Raylib.LoadRenderTexture(_width, _height);
            _a = Raylib.LoadRenderTexture(Math.Max(1, _width / 2), Math.Max(1, _height / 2));
            _b = Raylib.LoadRenderTexture(Math.Max(1, _width / 2), Math.Max(1, _height / 2));
            foreach (var t in new[] { _scene.Texture, _a.Texture, _b.Texture })
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
        }
        return _scene;
    }

    /// <summary>Runs the passes on the scene target and draws the result to the current target (the screen).</summary>
    public void Apply(Bloom settings)
    {
        float threshold = Math.Clamp(settings.Threshold, 0f, 10f);
        float intensity = MathF.Max(0f, settings.Intensity);
        int iterations = Math.Clamp(settings.BlurIterations, 1, 8);
        float size = Math.Clamp(settings.BlurSize, 0f, 20f);

        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, _thresholdLoc, &threshold, ShaderUniformDataType.Float);
        Blit(_scene.Texture, _a.Texture.Width, _a.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        var texel = new Vector2(1f / _a.Texture.Width, 1f / _a.Texture.Height);
        for (int i = 0; i < iterations; i++)
        {
            BlurInto(_b, _a.Texture, new Vector2(texel.X * size, 0));
            BlurInto(_a, _b.Texture, new Vector2(0, texel.Y * size));
        }

        Blit(_scene.Texture, _width, _height);
        if (intensity <= 0f) return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_add);
        Raylib.SetShaderValue(_add, _intensityLoc, &intensity, ShaderUniformDataType.Float);
        Blit(_a.Texture, _width, _height);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private void BlurInto(RenderTexture2D target, Texture2D source, Vector2 step)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _stepLoc, &step, ShaderUniformDataType.Vec2);
        Blit(source, target.Texture.Width, target.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>A render target's texture over the whole current target; the negative source height
    /// turns OpenGL's bottom-up rows the right way.</summary>
    private static void Blit(Texture2D source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));

    private void Release()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_a.Id != 0) Raylib.UnloadRenderTexture(_a);
        if (_b.Id != 0) Raylib.UnloadRenderTexture(_b);
        _scene = _a = _b = default;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_add);
    }
}
