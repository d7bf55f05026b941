using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// The UI's vertices on the GPU, one buffer for the whole frame, drawn with raylib's default shader as
/// raylib's own batch draws (the same model-view-projection product, white diffuse colour, texture unit
/// 0). Only the vertices that changed since the last frame are uploaded again: a HUD that stands still
/// sends nothing. Window thread only, between the window's opening and its closing.
/// </summary>
internal sealed unsafe class UIVertexBuffer : IDisposable
{
    private uint _vao, _vbo;
    private bool _hasVao;
    private int _capacity;
    private UIBatchVertex[] _uploaded = new UIBatchVertex[1024];
    private int _uploadedCount;

    /// <summary>Vertices sent to the GPU by the last <see cref="Upload"/>.</summary>
    public int LastUploadVertices { get; private set; }

    public void Upload(ReadOnlySpan<UIBatchVertex> vertices)
    {
        LastUploadVertices = 0;
        if (vertices.Length == 0) return;
        if (_vbo == 0 || vertices.Length > _capacity)
        {
            Create(Math.Max(vertices.Length, _capacity * 2));
            Send(vertices, 0, vertices.Length);
        }
        else
        {
            var (first, end) = Changed(vertices);
            if (end > first) Send(vertices, first, end);
        }
        if (_uploaded.Length < vertices.Length) _uploaded = new UIBatchVertex[_capacity];
        vertices.CopyTo(_uploaded);
        _uploadedCount = vertices.Length;
    }

    /// <summary>The range of vertices that differ, byte for byte, from the ones on the GPU.</summary>
    private (int First, int End) Changed(ReadOnlySpan<UIBatchVertex> vertices)
    {
        var now = MemoryMarshal.AsBytes(vertices);
        var before = MemoryMarshal.AsBytes(_uploaded.AsSpan(0, _uploadedCount));
        int first = now.CommonPrefixLength(before) / UIBatchVertex.Size;
        int end = vertices.Length;
        if (vertices.Length == _uploadedCount)
        {
            while (end > first && now.Slice((end - 1) * UIBatchVertex.Size, UIBatchVertex.Size)
                       .SequenceEqual(before.Slice((end - 1) * UIBatchVertex.Size, UIBatchVertex.Size))) end--;
        }
        return (first, end);
    }

    private void Send(ReadOnlySpan<UIBatchVertex> vertices, int first, int end)
    {
        fixed (UIBatchVertex* p = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, p + first, (end - first) * UIBatchVertex.Size, first * UIBatchVertex.Size);
        LastUploadVertices = end - first;
    }

    private void Create(int capacity)
    {
        Release();
        _capacity = capacity;
        _vao = Rlgl.LoadVertexArray();
        _hasVao = _vao != 0 && Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * UIBatchVertex.Size, true);
        if (_hasVao)
        {
            Attributes(enable: true);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        _uploadedCount = 0;
    }

    private static void Attributes(bool enable)
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        int position = locs[(int)ShaderLocationIndex.VertexPosition];
        int texcoord = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        int colour = locs[(int)ShaderLocationIndex.VertexColor];
        if (!enable)
        {
            foreach (int loc in new[] { position, texcoord, colour })
                if (loc >= 0) Rlgl.DisableVertexAttribute((uint)loc);
            return;
        }
        Attribute(position, 3, Rlgl.FLOAT, normalized: false, 0);
        Attribute(texcoord, 2, Rlgl.FLOAT, normalized: false, 12);
        Attribute(colour, 4, Rlgl.UNSIGNED_BYTE, normalized: true, 20);
    }

    private static void Attribute(int loc, int size, int type, bool normalized, int offset)
    {
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, UIBatchVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    /// <summary>Paints the steps over what is drawn, in order. <paramref name="height"/>: the screen's
    /// in pixels (scissor rectangles are y up). raylib's own batch must have been drawn before.</summary>
    public void Draw(IReadOnlyList<UIBatchStep> steps, int height)
    {
        if (_vbo == 0 || steps.Count == 0) return;
        Bind();
        foreach (var step in steps)
        {
            switch (step.Kind)
            {
                case UIBatchStepKind.Draw:
                    Rlgl.EnableTexture(step.Texture);
                    Rlgl.DrawVertexArray(step.First, step.Count);
                    break;
                // raylib's scissor mode draws raylib's own (empty) batch first, which leaves the
                // shader and vertex array unbound.
                case UIBatchStepKind.Scissor:
                    Scissor(step.Clip, height);
                    Bind();
                    break;
                case UIBatchStepKind.NoScissor:
                    Raylib.EndScissorMode();
                    Bind();
                    break;
            }
        }
        Unbind();
    }

    /// <summary>The scissor rectangle of a mask, in whole pixels covering it (as raylib's scissor mode takes it).</summary>
    internal static void Scissor(Engine.UI.Rect clip, int height)
    {
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(height - clip.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(height - clip.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void Bind()
    {
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Mvp(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        if (_hasVao) Rlgl.EnableVertexArray(_vao);
        else
        {
            Rlgl.EnableVertexBuffer(_vbo);
            Attributes(enable: true);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void Unbind()
    {
        Rlgl.DisableTexture();
        if (_hasVao) Rlgl.DisableVertexArray();
        else
        {
            Attributes(enable: false);
            Rlgl.DisableVertexBuffer();
        }
        Rlgl.DisableShader();
    }

    /// <summary>raylib's batch's product of the model-view and projection matrices, term by term in its
    /// order (so the numbers, and with them the pixels, are the ones raylib's own drawing uses).</summary>
    internal static Matrix4x4 Mvp(Matrix4x4 modelview, Matrix4x4 projection)
    {
        // raylib's terms m0..m15 run down the columns; Matrix4x4 holds the same sixteen floats row by row.
        var l = Terms(modelview);
        var r = Terms(projection);
        Span<float> m = stackalloc float[16];
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                m[4 * i + j] = l[4 * i] * r[j] + l[4 * i + 1] * r[4 + j] + l[4 * i + 2] * r[8 + j] + l[4 * i + 3] * r[12 + j];
        return new Matrix4x4(
            m[0], m[4], m[8], m[12],
            m[1], m[5], m[9], m[13],
            m[2], m[6], m[10], m[14],
            m[3], m[7], m[11], m[15]);
    }

    private static float[] Terms(Matrix4x4 a) => new[]
    {
        a.M11, a.M21, a.M31, a.M41,
        a.M12, a.M22, a.M32, a.M42,
        a.M13, a.M23, a.M33, a.M43,
        a.M14, a.M24, a.M34, a.M44,
    };

    private void Release()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
    }

    public void Dispose()
    {
        Release();
        _capacity = 0;
        _uploadedCount = 0;
    }
}
