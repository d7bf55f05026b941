using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

// The game hashes and enciphers little at a time (a device identity, file names, a save of some kilobytes).
// The platform's implementations of these algorithms live in the system's cryptography library, which
// the runtime maps whole on first use: over 5 MB of the window's process held for that. These give the
// same bytes (checked against the published vectors and the platform's own implementations).

/// <summary>SHA-256 (FIPS 180-4).</summary>
public static class Sha256
{
    private static readonly uint[] s_k =
    {
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    };

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        Span<uint> h = stackalloc uint[] { 0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19 };
        Span<uint> w = stackalloc uint[64];
        for (int b = 0; b < data.Length / 64; b++) Compress(h, data.Slice(64 * b, 64), w);
        Span<byte> tail = stackalloc byte[128];
        for (int o = 0, end = Padding.Tail(data, 0, tail); o < end; o += 64) Compress(h, tail.Slice(o, 64), w);
        var digest = new byte[32];
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(4 * i), h[i]);
        return digest;
    }

    private static void Compress(Span<uint> h, ReadOnlySpan<byte> block, Span<uint> w)
    {
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(4 * i));
        for (int i = 16; i < 64; i++)
        {
            uint s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
            uint s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4], f = h[5], g = h[6], k = h[7];
        for (int i = 0; i < 64; i++)
        {
            uint t1 = k + (BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25)) + ((e & f) ^ (~e & g)) + s_k[i] + w[i];
            uint t2 = (BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22)) + ((a & b) ^ (a & c) ^ (b & c));
            k = g;
            g = f;
            f = e;
            e = d + t1;
            d = c;
            c = b;
            b = a;
            a = t1 + t2;
        }
        h[0] += a;
        h[1] += b;
        h[2] += c;
        h[3] += d;
        h[4] += e;
        h[5] += f;
        h[6] += g;
        h[7] += k;
    }
}

/// <summary>SHA-1 (FIPS 180-4), as PBKDF2's HMAC uses it; and that PBKDF2 (RFC 8018).</summary>
public static class Sha1
{
    private const int BlockSize = 64, DigestSize = 20;

    private static void Init(Span<uint> h)
    {
        h[0] = 0x67452301;
        h[1] = 0xEFCDAB89;
        h[2] = 0x98BADCFE;
        h[3] = 0x10325476;
        h[4] = 0xC3D2E1F0;
    }

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        Span<uint> h = stackalloc uint[5];
        Init(h);
        var digest = new byte[DigestSize];
        Finish(h, data, 0, digest);
        return digest;
    }

    /// <summary>Hashes <paramref name="data"/> on from the state <paramref name="h"/> reached after
    /// <paramref name="before"/> bytes (whole blocks), into <paramref name="digest"/>.</summary>
    private static void Finish(Span<uint> h, ReadOnlySpan<byte> data, long before, Span<byte> digest)
    {
        Span<uint> w = stackalloc uint[80];
        for (int b = 0; b < data.Length / 64; b++) Compress(h, data.Slice(64 * b, 64), w);
        Span<byte> tail = stackalloc byte[128];
        for (int o = 0, end = Padding.Tail(data, before, tail); o < end; o += 64) Compress(h, tail.Slice(o, 64), w);
        for (int i = 0; i < 5; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.Slice(4 * i), h[i]);
    }

    private static void Compress(Span<uint> h, ReadOnlySpan<byte> block, Span<uint> w)
    {
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(4 * i));
        Compress(h, w);
    }

    /// <summary>One block, given as the first 16 words of <paramref name="w"/> (80 words: the rest is the
    /// schedule, overwritten).</summary>
    private static void Compress(Span<uint> h, Span<uint> w)
    {
        w = w[..80];
        for (int i = 16; i < 80; i++) w[i] = BitOperations.RotateLeft(w[i - 3] ^ w[i - 8] ^ w[i - 14] ^ w[i - 16], 1);
        uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4];
        for (int i = 0; i < 20; i++)
        {
            uint t = BitOperations.RotateLeft(a, 5) + ((b & c) | (~b & d)) + e + 0x5A827999 + w[i];
            (e, d, c, b, a) = (d, c, BitOperations.RotateLeft(b, 30), a, t);
        }
        for (int i = 20; i < 40; i++)
        {
            uint t = BitOperations.RotateLeft(a, 5) + (b ^ c ^ d) + e + 0x6ED9EBA1 + w[i];
            (e, d, c, b, a) = (d, c, BitOperations.RotateLeft(b, 30), a, t);
        }
        for (int i = 40; i < 60; i++)
        {
            uint t = BitOperations.RotateLeft(a, 5) + ((b & c) | (b & d) | (c & d)) + e + 0x8F1BBCDC + w[i];
            (e, d, c, b, a) = (d, c, BitOperations.RotateLeft(b, 30), a, t);
        }
        for (int i = 60; i < 80; i++)
        {
            uint t = BitOperations.RotateLeft(a, 5) + (b ^ c ^ d) + e + 0xCA62C1D6 + w[i];
            (e, d, c, b, a) = (d, c, BitOperations.RotateLeft(b, 30), a, t);
        }
        h[0] += a;
        h[1] += b;
        h[2] += c;
        h[3] += d;
        h[4] += e;
    }

    /// <summary>PBKDF2 with HMAC-SHA1: <paramref name="length"/> bytes from the password and salt.</summary>
    public static byte[] Pbkdf2(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int iterations, int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        // The HMAC's padded keys are hashed once; each of its uses goes on from those two states.
        Span<byte> key = stackalloc byte[BlockSize];
        key.Clear();
        if (password.Length > BlockSize) HashData(password).CopyTo(key);
        else password.CopyTo(key);
        Span<uint> inner = stackalloc uint[5], outer = stackalloc uint[5], w = stackalloc uint[80];
        Span<byte> pad = stackalloc byte[BlockSize];
        for (int i = 0; i < BlockSize; i++) pad[i] = (byte)(key[i] ^ 0x36);
        Init(inner);
        Compress(inner, pad, w);
        for (int i = 0; i < BlockSize; i++) pad[i] = (byte)(key[i] ^ 0x5c);
        Init(outer);
        Compress(outer, pad, w);

        var result = new byte[length];
        var first = new byte[salt.Length + 4];
        salt.CopyTo(first);
        Span<byte> u = stackalloc byte[DigestSize];
        Span<uint> t = stackalloc uint[5];
        for (int block = 1, done = 0; done < length; block++, done += DigestSize)
        {
            BinaryPrimitives.WriteInt32BigEndian(first.AsSpan(salt.Length), block);
            Hmac(inner, outer, first, u);
            Iterate(inner, outer, u, iterations, t);
            for (int j = 0; j < 5; j++) BinaryPrimitives.WriteUInt32BigEndian(u.Slice(4 * j), t[j]);
            u[..Math.Min(DigestSize, length - done)].CopyTo(result.AsSpan(done));
        }
        return result;
    }

    private static void Hmac(ReadOnlySpan<uint> inner, ReadOnlySpan<uint> outer, ReadOnlySpan<byte> message, Span<byte> mac)
    {
        Span<uint> h = stackalloc uint[5];
        Span<byte> innerDigest = stackalloc byte[DigestSize];
        inner.CopyTo(h);
        Finish(h, message, BlockSize, innerDigest);
        outer.CopyTo(h);
        Finish(h, innerDigest, BlockSize, mac);
    }

    /// <summary>Into <paramref name="t"/>, U_1 (<paramref name="first"/>) xor U_2 xor ... xor U_c, each U the HMAC of
    /// the one before. Those messages are a digest long, one block with their padding, so the rounds stay in words.</summary>
    private static void Iterate(ReadOnlySpan<uint> inner, ReadOnlySpan<uint> outer, ReadOnlySpan<byte> first, int iterations, Span<uint> t)
    {
        Span<uint> u = stackalloc uint[5], h = stackalloc uint[5], w = stackalloc uint[80];
        for (int j = 0; j < 5; j++) t[j] = u[j] = BinaryPrimitives.ReadUInt32BigEndian(first.Slice(4 * j));
        // Words 5-15 of the block are the padding of a 20-byte message after the 64-byte key block; the
        // compression only writes the schedule past them.
        w[5] = 0x80000000;
        w[6..15].Clear();
        w[15] = (BlockSize + DigestSize) * 8;
        for (int i = 1; i < iterations; i++)
        {
            u.CopyTo(w);
            inner.CopyTo(h);
            Compress(h, w);
            h.CopyTo(w);
            outer.CopyTo(h);
            Compress(h, w);
            h.CopyTo(u);
            for (int j = 0; j < 5; j++) t[j] ^= u[j];
        }
    }
}

/// <summary>The message padding both hashes share: after the data's whole blocks, the rest of it, a 1 bit,
/// zeros and the length in bits (big-endian), filling one or two blocks.</summary>
internal static class Padding
{
    /// <summary>Writes the last block or two into <paramref name="tail"/> (128 bytes) and returns their length;
    /// <paramref name="before"/> bytes were hashed ahead of <paramref name="data"/>.</summary>
    public static int Tail(ReadOnlySpan<byte> data, long before, Span<byte> tail)
    {
        tail.Clear();
        int rest = data.Length % 64;
        data[(data.Length - rest)..].CopyTo(tail);
        tail[rest] = 0x80;
        int end = rest + 9 <= 64 ? 64 : 128;
        BinaryPrimitives.WriteUInt64BigEndian(tail.Slice(end - 8), (ulong)(before + data.Length) * 8);
        return end;
    }
}
