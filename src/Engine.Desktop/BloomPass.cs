using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Bloom over the scene picture: a bright pass keeps what lies above the threshold, averaged down to a
/// quarter of the window's size; one separable Gaussian blur spreads it as far as
/// <see cref="Bloom.BlurIterations"/> passes of a 9-tap kernel with taps <see cref="Bloom.BlurSize"/>
/// half-size pixels apart would; the glow times the intensity is then added to the scene. The glow is
/// made from the last frame's picture when it is still kept (see <see cref="Bright"/>).
/// Under software GL every full-size pass costs a few milliseconds, so the glow lives at quarter size
/// and the blur fetches two texels per tap through the bilinear filter. Where the driver lets us copy
/// framebuffers, the scene is drawn straight to the screen, kept for the next frame's glow as a half-size
/// copy (each pixel the mean of four, as the bright pass averaged them), and the glow is added only over
/// the screen tiles it reaches; elsewhere the scene is drawn into a full-size target and composited
/// whole. Render targets follow the window size. Window thread only.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    /// <summary>Bilinear taps on each side of the centre in one blur direction.</summary>
    private const int Taps = 4;

    /// <summary>Standard deviation, in taps, of the 9-tap kernel the settings are measured in.</summary>
    private const float KernelSigma = 1.689f;

    // Each 2 × 2 group of the 4 × 4 scene pixels under a quarter-size pixel is averaged and then
    // thresholded, as on the half-size picture the settings were made on.
    private const string BrightSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        vec3 bright(ivec2 p)
        {
            vec3 c = (texelFetch(texture0, p, 0).rgb + texelFetch(texture0, p + ivec2(1, 0), 0).rgb
                + texelFetch(texture0, p + ivec2(0, 1), 0).rgb + texelFetch(texture0, p + ivec2(1, 1), 0).rgb) * 0.25;
            float b = max(c.r, max(c.g, c.b));
            return c * (max(b - threshold, 0.0) / max(b, 0.0001));
        }
        void main()
        {
            // The 4 x 4 scene pixels under this one, whose centre is the corner nearest the texture
            // coordinate: unfiltered fetches are much cheaper than filtered ones in software.
            ivec2 p = ivec2(floor(fragTexCoord * vec2(textureSize(texture0, 0)) + 0.5)) - ivec2(2);
            vec3 sum = bright(p) + bright(p + ivec2(2, 0)) + bright(p + ivec2(0, 2)) + bright(p + ivec2(2, 2));
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    // The same as BrightSource from the half-size copy, whose pixels are already the means of those 2 × 2 groups.
    private const string BrightHalfSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        vec3 bright(ivec2 p)
        {
            vec3 c = texelFetch(texture0, p, 0).rgb;
            float b = max(c.r, max(c.g, c.b));
            return c * (max(b - threshold, 0.0) / max(b, 0.0001));
        }
        void main()
        {
            ivec2 p = ivec2(floor(fragTexCoord * vec2(textureSize(texture0, 0)) + 0.5)) - ivec2(1);
            vec3 sum = bright(p) + bright(p + ivec2(1, 0)) + bright(p + ivec2(0, 1)) + bright(p + ivec2(1, 1));
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    private const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;      // one texel along the blur, in texture units
        uniform float offsets[4];    // tap distances in texels
        uniform float weights[5];    // centre, then each tap pair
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

    private const string CompositeSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D glow;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 scene = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            finalColor = vec4(scene + texture(glow, fragTexCoord).rgb * intensity, 1.0);
        }
        """;

    // Added onto the screen's scene with the blend adding colours: the glow where the composite sampled it.
    private const string AddSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 screen;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, gl_FragCoord.xy / screen).rgb * intensity, 1.0);
        }
        """;

    private readonly Shader _bright, _brightHalf, _blur, _composite, _add;
    private readonly int _thresholdLoc, _halfThresholdLoc, _directionLoc, _offsetsLoc, _weightsLoc, _intensityLoc, _glowLoc, _addScreenLoc, _addIntensityLoc;
    private readonly float[] _offsets = new float[Taps];
    private readonly float[] _weights = new float[Taps + 1];
    private float _kernelFor = float.NaN;
    private RenderTexture2D _scene, _half, _a, _b;
    private int _width, _height;

    /// <summary>Compiles the programs of the way the scene reaches the screen (see <see cref="Straight"/>)
    /// alone: the driver holds about a megabyte for each program, and the other way's are never drawn with.</summary>
    public BloomPass()
    {
        _blur = Raylib.LoadShaderFromMemory(null, BlurSource);
        _directionLoc = Raylib.GetShaderLocation(_blur, "direction");
        _offsetsLoc = Raylib.GetShaderLocation(_blur, "offsets");
        _weightsLoc = Raylib.GetShaderLocation(_blur, "weights");
        if (Straight)
        {
            _brightHalf = Raylib.LoadShaderFromMemory(null, BrightHalfSource);
            _add = Raylib.LoadShaderFromMemory(null, AddSource);
            _halfThresholdLoc = Raylib.GetShaderLocation(_brightHalf, "threshold");
            _addScreenLoc = Raylib.GetShaderLocation(_add, "screen");
            _addIntensityLoc = Raylib.GetShaderLocation(_add, "intensity");
        }
        else
        {
            _bright = Raylib.LoadShaderFromMemory(null, BrightSource);
            _composite = Raylib.LoadShaderFromMemory(null, CompositeSource);
            _thresholdLoc = Raylib.GetShaderLocation(_bright, "threshold");
            _intensityLoc = Raylib.GetShaderLocation(_composite, "intensity");
            _glowLoc = Raylib.GetShaderLocation(_composite, "glow");
        }
    }

    /// <summary>True when the scene is drawn straight to the screen (see <see cref="Keep"/>); false when it
    /// is drawn into <see cref="SceneTarget"/> and composited whole.</summary>
    public static bool Straight => GlCopy.Available;

    /// <summary>Readies the targets for a window of this size; a new size forgets the kept picture.</summary>
    public void Ready(int width, int height)
    {
        if (width == _width && height == _height && _a.Id != 0) return;
        HasPicture = false;
        Release();
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        int qw = Math.Max(1, _width / 4), qh = Math.Max(1, _height / 4);
        _a = ColourTarget(qw, qh);
        _b = ColourTarget(qw, qh);
        var sources = new List<Texture2D>();
        if (Straight)
        {
            // Exactly twice the glow's size, so that each of its pixels is the mean of one 2 × 2 group of the screen's.
            _half = ColourTarget(2 * qw, 2 * qh);
            sources.Add(_half.Texture);
        }
        else
        {
            _scene = Raylib.LoadRenderTexture(_width, _height);
            sources.Add(_scene.Texture);
        }
        // The pictures the glow is made from are only fetched texel by texel; the glow is stretched over the window.
        foreach (var t in sources)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Point);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        foreach (var t in new[] { _a.Texture, _b.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    /// <summary>A target with a colour texture alone. The glow's pictures are drawn flat, with no depth test, and
    /// the screen's half-size copy is blitted: the depth buffer a raylib render texture comes with would never be
    /// read, and the software driver holds four bytes a pixel for it. Raylib's own target when the driver
    /// refuses one without depth.</summary>
    private static RenderTexture2D ColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        var colour = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (colour.Id != 0 && Rlgl.FramebufferComplete(fbo)) return new RenderTexture2D { Id = fbo, Texture = colour };
        if (colour.Id != 0) Rlgl.UnloadTexture(colour.Id);
        Rlgl.UnloadFramebuffer(fbo);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>The target the scene is drawn into when it is not drawn straight to the screen.</summary>
    public RenderTexture2D SceneTarget => _scene;

    /// <summary>The scene just drawn on the screen kept at half size for the next frame's glow, before
    /// anything is drawn over it. Handed to the rasteriser behind the scene: nothing waits for it.</summary>
    public void Keep()
    {
        HasPicture = true;
        Rlgl.DrawRenderBatchActive();
        int qw = _a.Texture.Width, qh = _a.Texture.Height;
        GlCopy.Shrink(4 * qw, 4 * qh, _half.Id, 2 * qw, 2 * qh);
    }

    /// <summary>True when the last frame's picture is kept at the current size, so its glow can be made
    /// before this frame's scene is drawn.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>The last frame's picture is not the one kept (a frame drawn without bloom).</summary>
    public void Forget() => HasPicture = false;

    /// <summary>The glow of the picture the scene target holds, into the quarter-size target: the three
    /// passes one after the other (see <see cref="Bright"/>).</summary>
    public void Glow(Bloom settings)
    {
        Bright(settings);
        BlurAcross(settings);
        BlurDown(settings);
    }

    /// <summary>The glow's first pass: what lies above the threshold in the kept picture, averaged down
    /// into the quarter-size target. Made from the last frame's picture, before this
    /// frame's scene. Each pass is handed to the rasteriser at once, and the driver waits for a pass
    /// before the next one reads it; so the window spaces them out (the engine's tick, the scene's
    /// sorting) to have the rasteriser shade each while this thread works, instead of waiting for the
    /// passes one by one. A glow a frame old is not to be seen.</summary>
    public void Bright(Bloom settings)
    {
        if (MathF.Max(0f, settings.Intensity) <= 0f) return;
        float threshold = Math.Clamp(settings.Threshold, 0f, 10f);
        var shader = Straight ? _brightHalf : _bright;
        Raylib.BeginTextureMode(_a);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, Straight ? _halfThresholdLoc : _thresholdLoc, &threshold, ShaderUniformDataType.Float);
        Blit(Straight ? _half.Texture : _scene.Texture, _a.Texture.Width, _a.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Submission.Flush();
    }

    /// <summary>The glow's second pass: the bright picture blurred across.</summary>
    public void BlurAcross(Bloom settings)
    {
        if (Kernel(settings)) BlurInto(_b, _a.Texture, new Vector2(1f / _a.Texture.Width, 0));
    }

    /// <summary>The glow's last pass: blurred down, back into the quarter-size target the composite reads.
    /// Drawing straight to the screen, the tiles the finished glow reaches are then read back: before this
    /// frame's scene is handed on, the read waits only for the glow's own small passes.</summary>
    public void BlurDown(Bloom settings)
    {
        if (Kernel(settings)) BlurInto(_a, _b.Texture, new Vector2(0, 1f / _a.Texture.Height));
        _glowRuns.Clear();
        if (Straight && MathF.Max(0f, settings.Intensity) > 0f) FindGlowTiles();
    }

    /// <summary>The glow times the intensity added onto the scene on the screen, over the tiles it reaches
    /// (found by <see cref="BlurDown"/>), after <see cref="Keep"/>.</summary>
    public void AddGlow(Bloom settings)
    {
        float intensity = MathF.Max(0f, settings.Intensity);
        if (intensity > 0f && _glowRuns.Count > 0)
        {
            var screen = new Vector2(_width, _height);
            Raylib.BeginBlendMode(BlendMode.AddColors);
            Raylib.BeginShaderMode(_add);
            Raylib.SetShaderValue(_add, _addIntensityLoc, &intensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_add, _addScreenLoc, &screen, ShaderUniformDataType.Vec2);
            foreach (var (x0, y0, x1, y1) in _glowRuns)
                Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(x0, y0, x1 - x0, y1 - y0),
                    Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
        }
        // Shaded while this thread sets up the HUD, rather than after it with the HUD.
        Submission.Flush();
    }

    /// <summary>Sets the blur's kernel for the settings; false when there is no glow or no blur to make.
    /// Passes of a Gaussian add up in variance: n passes of spread s (half-size pixels) are one pass of
    /// spread s·√n, which is half that in quarter-size pixels.</summary>
    private bool Kernel(Bloom settings)
    {
        if (MathF.Max(0f, settings.Intensity) <= 0f) return false;
        int iterations = Math.Clamp(settings.BlurIterations, 1, 8);
        float size = Math.Clamp(settings.BlurSize, 0f, 20f);
        float sigma = KernelSigma * size * MathF.Sqrt(iterations) * 0.5f;
        if (sigma <= 0.01f) return false;
        SetKernel(sigma);
        return true;
    }

    /// <summary>Draws the scene target plus the glow times the intensity to the current target (the
    /// screen), and hands it to the rasteriser: the whole screen, where the scene is not drawn straight to it.</summary>
    public void Composite(Bloom settings)
    {
        HasPicture = true;
        float intensity = MathF.Max(0f, settings.Intensity);
        if (intensity <= 0f)
        {
            Blit(_scene.Texture, _width, _height);
        }
        else
        {
            Raylib.BeginShaderMode(_composite);
            Raylib.SetShaderValue(_composite, _intensityLoc, &intensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValueTexture(_composite, _glowLoc, _a.Texture);
            Blit(_scene.Texture, _width, _height);
            Raylib.EndShaderMode();
        }
        Submission.Flush();
    }

    /// <summary>Screen tiles (pixels) the glow is looked for in, and the glow read back to look.</summary>
    internal const int GlowTile = 64;

    private byte[] _glowPixels = Array.Empty<byte>();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _glowRuns = new();

    /// <summary>The runs of screen tiles (top-down pixels) where the finished glow is not black, each
    /// tile with the glow texels its bilinear samples reach.</summary>
    private void FindGlowTiles()
    {
        int gw = _a.Texture.Width, gh = _a.Texture.Height;
        if (_glowPixels.Length != gw * gh * 4) _glowPixels = new byte[gw * gh * 4];
        fixed (byte* p = _glowPixels) GlCopy.Read(_a.Id, gw, gh, p);
        _glowRuns.Clear();
        FindRuns(_glowPixels, gw, gh, _width, _height, _glowRuns);
    }

    /// <summary>See <see cref="FindGlowTiles"/>: <paramref name="glow"/> is RGBA, rows bottom-up, stretched
    /// over a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    internal static void FindRuns(ReadOnlySpan<byte> glow, int gw, int gh, int width, int height, List<(int X0, int Y0, int X1, int Y1)> runs)
    {
        float sx = gw / (float)width, sy = gh / (float)height;
        for (int y0 = 0; y0 < height; y0 += GlowTile)
        {
            int y1 = Math.Min(height, y0 + GlowTile);
            // Screen rows are top-down, the glow's bottom-up; one texel more each way for the filter.
            int ga = Math.Max(0, (int)MathF.Floor((height - y1) * sy) - 1), gb = Math.Min(gh - 1, (int)MathF.Ceiling((height - y0) * sy) + 1);
            int runStart = -1;
            for (int x0 = 0; x0 < width; x0 += GlowTile)
            {
                int x1 = Math.Min(width, x0 + GlowTile);
                int ua = Math.Max(0, (int)MathF.Floor(x0 * sx) - 1), ub = Math.Min(gw - 1, (int)MathF.Ceiling(x1 * sx) + 1);
                bool lit = false;
                for (int gy = ga; gy <= gb && !lit; gy++)
                {
                    var row = glow.Slice((gy * gw + ua) * 4, (ub - ua + 1) * 4);
                    for (int k = 0; k < row.Length; k += 4)
                    {
                        if ((row[k] | row[k + 1] | row[k + 2]) == 0) continue;
                        lit = true;
                        break;
                    }
                }
                if (lit && runStart < 0) runStart = x0;
                if (!lit && runStart >= 0)
                {
                    runs.Add((runStart, y0, x0, y1));
                    runStart = -1;
                }
            }
            if (runStart >= 0) runs.Add((runStart, y0, width, y1));
        }
    }

    /// <summary>Offsets and weights of a Gaussian of <paramref name="sigma"/> texels: each tap reads
    /// between two texels so the filter sums both with their own weights. Wider than the taps reach,
    /// the texels are spaced out.</summary>
    private void SetKernel(float sigma)
    {
        if (sigma == _kernelFor) return;
        _kernelFor = sigma;
        const int reach = 2 * Taps;
        float spacing = MathF.Max(1f, 3f * sigma / reach);
        Span<float> w = stackalloc float[reach + 1];
        float total = 0;
        for (int i = 0; i <= reach; i++)
        {
            float x = i * spacing;
            w[i] = MathF.Exp(-x * x / (2f * sigma * sigma));
            total += i == 0 ? w[i] : 2f * w[i];
        }
        _weights[0] = w[0] / total;
        for (int t = 0; t < Taps; t++)
        {
            float w1 = w[2 * t + 1], w2 = w[2 * t + 2], pair = w1 + w2;
            _weights[t + 1] = pair / total;
            _offsets[t] = pair > 0f ? (w1 * (2 * t + 1) + w2 * (2 * t + 2)) / pair * spacing : 0f;
        }
        fixed (float* p = _offsets) Raylib.SetShaderValueV(_blur, _offsetsLoc, p, ShaderUniformDataType.Float, Taps);
        fixed (float* p = _weights) Raylib.SetShaderValueV(_blur, _weightsLoc, p, ShaderUniformDataType.Float, Taps + 1);
    }

    private void BlurInto(RenderTexture2D target, Texture2D source, Vector2 direction)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _directionLoc, &direction, ShaderUniformDataType.Vec2);
        Blit(source, target.Texture.Width, target.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Submission.Flush();
    }

    /// <summary>A render target's texture over the whole current target; the negative source height
    /// turns OpenGL's bottom-up rows the right way.</summary>
    private static void Blit(Texture2D source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));

    private void Release()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_half.Id != 0) Raylib.UnloadRenderTexture(_half);
        if (_a.Id != 0) Raylib.UnloadRenderTexture(_a);
        if (_b.Id != 0) Raylib.UnloadRenderTexture(_b);
        _scene = _half = _a = _b = default;
    }

    public void Dispose()
    {
        Release();
        foreach (var shader in new[] { _bright, _blur, _composite, _brightHalf, _add })
            if (shader.Id != 0) Raylib.UnloadShader(shader);
    }
}

/// <summary>The GL calls raylib does not make for us: the screen copied into a framebuffer at a smaller
/// size, and a framebuffer's pixels read back. Unavailable where the GL library cannot be found (the scene
/// is then drawn into a target and composited whole).</summary>
internal static unsafe class GlCopy
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColorBufferBit = 0x4000;
    private const int Linear = 0x2601, Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    private static readonly delegate* unmanaged<int, uint, void> s_bind;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> s_blit;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> s_read;
    private static readonly delegate* unmanaged<int, int, void> s_pixelStore;
    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    private static readonly delegate* unmanaged<int, int, int, void> s_texParameter;

    static GlCopy()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)) continue;
            // glBindFramebuffer and glBlitFramebuffer are GL 3.0 entry points: asked of the driver, not the library's table.
            var getProc = Export(lib, "glXGetProcAddress") ?? Export(lib, "glXGetProcAddressARB");
            IntPtr Proc(string fn)
            {
                if (Export(lib, fn) is { } direct) return direct;
                if (getProc is not { } gp) return IntPtr.Zero;
                var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
                fixed (byte* b = bytes) return ((delegate* unmanaged<byte*, IntPtr>)gp)(b);
            }
            var bind = Proc("glBindFramebuffer");
            var blit = Proc("glBlitFramebuffer");
            var read = Proc("glReadPixels");
            var store = Proc("glPixelStorei");
            if (bind == IntPtr.Zero || blit == IntPtr.Zero || read == IntPtr.Zero || store == IntPtr.Zero) continue;
            s_bind = (delegate* unmanaged<int, uint, void>)bind;
            s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)blit;
            s_read = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read;
            s_pixelStore = (delegate* unmanaged<int, int, void>)store;
            var bindTexture = Proc("glBindTexture");
            var texParameter = Proc("glTexParameteri");
            if (bindTexture != IntPtr.Zero && texParameter != IntPtr.Zero)
            {
                s_bindTexture = (delegate* unmanaged<int, uint, void>)bindTexture;
                s_texParameter = (delegate* unmanaged<int, int, int, void>)texParameter;
            }
            return;
        }
    }

    private static IntPtr? Export(IntPtr lib, string name) =>
        System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, name, out var fn) ? fn : null;

    public static bool Available => s_blit != null;

    /// <summary>True when a texture's channels can be chosen (<see cref="WhiteWithAlphaFromRed"/>).</summary>
    public static bool CanSwizzle => s_texParameter != null;

    /// <summary>Has a one-channel texture read as white with its channel as the alpha.</summary>
    public static void WhiteWithAlphaFromRed(uint texture)
    {
        const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, One = 1, Red = 0x1903;
        s_bindTexture(Texture2D, texture);
        s_texParameter(Texture2D, SwizzleR, One);
        s_texParameter(Texture2D, SwizzleG, One);
        s_texParameter(Texture2D, SwizzleB, One);
        s_texParameter(Texture2D, SwizzleA, Red);
        s_bindTexture(Texture2D, 0);
    }

    /// <summary>The screen's <paramref name="width"/> × <paramref name="height"/> bottom-left pixels
    /// filtered into the whole of <paramref name="framebuffer"/> (<paramref name="toWidth"/> × <paramref name="toHeight"/>):
    /// at exactly half the size, each pixel the mean of a 2 × 2 group.</summary>
    public static void Shrink(int width, int height, uint framebuffer, int toWidth, int toHeight)
    {
        s_bind(ReadFramebuffer, 0);
        s_bind(DrawFramebuffer, framebuffer);
        s_blit(0, 0, width, height, 0, 0, toWidth, toHeight, ColorBufferBit, Linear);
        s_bind(Framebuffer, 0);
    }

    /// <summary>The RGBA pixels of <paramref name="framebuffer"/>, rows bottom-up, into <paramref name="into"/>
    /// (<paramref name="width"/> × <paramref name="height"/> × 4 bytes).</summary>
    public static void Read(uint framebuffer, int width, int height, byte* into)
    {
        s_bind(ReadFramebuffer, framebuffer);
        s_pixelStore(PackAlignment, 1);
        s_read(0, 0, width, height, Rgba, UnsignedByte, into);
        s_bind(Framebuffer, 0);
    }
}
