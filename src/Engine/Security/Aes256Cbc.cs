using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Engine;

/// <summary>AES-256 (FIPS 197) in CBC mode with PKCS#7 padding (see Digests.cs for why it is the game's own).</summary>
public static class Aes256Cbc
{
    private const int Rounds = 14, BlockSize = 16;

    private static readonly byte[] s_sbox = new byte[256], s_inverse = new byte[256];
    private static readonly byte[] s_mul9 = new byte[256], s_mul11 = new byte[256], s_mul13 = new byte[256], s_mul14 = new byte[256];

    static Aes256Cbc()
    {
        // The S-box from its definition: the multiplicative inverse in GF(2^8) (walked by powers of the
        // generator 3), then the affine transform.
        byte p = 1, q = 1;
        do
        {
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0));
            q ^= (byte)(q << 1);
            q ^= (byte)(q << 2);
            q ^= (byte)(q << 4);
            if ((q & 0x80) != 0) q ^= 0x09;
            s_sbox[p] = (byte)(q ^ Rotl(q, 1) ^ Rotl(q, 2) ^ Rotl(q, 3) ^ Rotl(q, 4) ^ 0x63);
        } while (p != 1);
        s_sbox[0] = 0x63;
        for (int i = 0; i < 256; i++)
        {
            s_inverse[s_sbox[i]] = (byte)i;
            s_mul9[i] = Mul((byte)i, 9);
            s_mul11[i] = Mul((byte)i, 11);
            s_mul13[i] = Mul((byte)i, 13);
            s_mul14[i] = Mul((byte)i, 14);
        }
    }

    private static byte Rotl(byte x, int n) => (byte)((x << n) | (x >> (8 - n)));

    private static byte Times2(byte x) => (byte)((x << 1) ^ ((x & 0x80) != 0 ? 0x1B : 0));

    private static byte Mul(byte a, byte b)
    {
        byte r = 0;
        for (; b != 0; b >>= 1, a = Times2(a))
            if ((b & 1) != 0) r ^= a;
        return r;
    }

    /// <summary>The cipher text of <paramref name="plain"/>, padded to whole blocks.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        var w = ExpandKey(key);
        CheckIv(iv);
        int pad = BlockSize - plain.Length % BlockSize;
        var output = new byte[plain.Length + pad];
        plain.CopyTo(output);
        output.AsSpan(plain.Length).Fill((byte)pad);
        Span<byte> chain = stackalloc byte[BlockSize];
        iv.CopyTo(chain);
        for (int o = 0; o < output.Length; o += BlockSize)
        {
            var block = output.AsSpan(o, BlockSize);
            for (int i = 0; i < BlockSize; i++) block[i] ^= chain[i];
            EncryptBlock(block, w);
            block.CopyTo(chain);
        }
        return output;
    }

    /// <summary>The plain text of <paramref name="cipher"/>; a <see cref="CryptographicException"/> when it is not
    /// whole blocks or its padding does not check out (a wrong key or damaged bytes, mostly).</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        var w = ExpandKey(key);
        CheckIv(iv);
        if (cipher.Length == 0 || cipher.Length % BlockSize != 0) throw new CryptographicException("The input data is not a complete block.");
        var output = cipher.ToArray();
        Span<byte> chain = stackalloc byte[BlockSize], next = stackalloc byte[BlockSize];
        iv.CopyTo(chain);
        for (int o = 0; o < output.Length; o += BlockSize)
        {
            var block = output.AsSpan(o, BlockSize);
            block.CopyTo(next);
            DecryptBlock(block, w);
            for (int i = 0; i < BlockSize; i++) block[i] ^= chain[i];
            next.CopyTo(chain);
        }
        int pad = output[^1];
        bool valid = pad is >= 1 and <= BlockSize;
        for (int i = 1; valid && i <= pad; i++) valid = output[^i] == pad;
        if (!valid) throw new CryptographicException("Padding is invalid and cannot be removed.");
        return output[..^pad];
    }

    private static void CheckIv(ReadOnlySpan<byte> iv)
    {
        if (iv.Length != BlockSize) throw new ArgumentException("The initialisation vector must be 16 bytes", nameof(iv));
    }

    private static uint[] ExpandKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != 32) throw new ArgumentException("The key must be 32 bytes", nameof(key));
        var w = new uint[4 * (Rounds + 1)];
        for (int i = 0; i < 8; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(key.Slice(4 * i));
        uint rcon = 1;
        for (int i = 8; i < w.Length; i++)
        {
            uint t = w[i - 1];
            if (i % 8 == 0)
            {
                t = SubWord((t << 8) | (t >> 24)) ^ (rcon << 24);
                rcon = Times2((byte)rcon);
            }
            else if (i % 8 == 4)
            {
                t = SubWord(t);
            }
            w[i] = w[i - 8] ^ t;
        }
        return w;
    }

    private static uint SubWord(uint x) =>
        (uint)s_sbox[x >> 24] << 24 | (uint)s_sbox[(x >> 16) & 0xFF] << 16 | (uint)s_sbox[(x >> 8) & 0xFF] << 8 | s_sbox[x & 0xFF];

    // The state is the block's 16 bytes as they come: byte r + 4c is row r of column c.
    private static void AddRoundKey(Span<byte> s, uint[] w, int round)
    {
        for (int c = 0; c < 4; c++)
        {
            uint k = w[4 * round + c];
            s[4 * c] ^= (byte)(k >> 24);
            s[4 * c + 1] ^= (byte)(k >> 16);
            s[4 * c + 2] ^= (byte)(k >> 8);
            s[4 * c + 3] ^= (byte)k;
        }
    }

    private static void EncryptBlock(Span<byte> s, uint[] w)
    {
        Span<byte> t = stackalloc byte[BlockSize];
        AddRoundKey(s, w, 0);
        for (int round = 1; round <= Rounds; round++)
        {
            // SubBytes and ShiftRows together: row r moves r columns to the left.
            for (int c = 0; c < 4; c++)
                for (int r = 0; r < 4; r++)
                    t[r + 4 * c] = s_sbox[s[r + 4 * ((c + r) % 4)]];
            if (round < Rounds)
            {
                for (int c = 0; c < 4; c++)
                {
                    byte a0 = t[4 * c], a1 = t[4 * c + 1], a2 = t[4 * c + 2], a3 = t[4 * c + 3];
                    s[4 * c] = (byte)(Times2(a0) ^ Times2(a1) ^ a1 ^ a2 ^ a3);
                    s[4 * c + 1] = (byte)(a0 ^ Times2(a1) ^ Times2(a2) ^ a2 ^ a3);
                    s[4 * c + 2] = (byte)(a0 ^ a1 ^ Times2(a2) ^ Times2(a3) ^ a3);
                    s[4 * c + 3] = (byte)(Times2(a0) ^ a0 ^ a1 ^ a2 ^ Times2(a3));
                }
            }
            else
            {
                t.CopyTo(s);
            }
            AddRoundKey(s, w, round);
        }
    }

    private static void DecryptBlock(Span<byte> s, uint[] w)
    {
        Span<byte> t = stackalloc byte[BlockSize];
        AddRoundKey(s, w, Rounds);
        for (int round = Rounds - 1; round >= 0; round--)
        {
            // InvShiftRows and InvSubBytes together: row r moves r columns back to the right.
            for (int c = 0; c < 4; c++)
                for (int r = 0; r < 4; r++)
                    t[r + 4 * ((c + r) % 4)] = s_inverse[s[r + 4 * c]];
            t.CopyTo(s);
            AddRoundKey(s, w, round);
            if (round == 0) break;
            for (int c = 0; c < 4; c++)
            {
                byte a0 = s[4 * c], a1 = s[4 * c + 1], a2 = s[4 * c + 2], a3 = s[4 * c + 3];
                s[4 * c] = (byte)(s_mul14[a0] ^ s_mul11[a1] ^ s_mul13[a2] ^ s_mul9[a3]);
                s[4 * c + 1] = (byte)(s_mul9[a0] ^ s_mul14[a1] ^ s_mul11[a2] ^ s_mul13[a3]);
                s[4 * c + 2] = (byte)(s_mul13[a0] ^ s_mul9[a1] ^ s_mul14[a2] ^ s_mul11[a3]);
                s[4 * c + 3] = (byte)(s_mul11[a0] ^ s_mul13[a1] ^ s_mul9[a2] ^ s_mul14[a3]);
            }
        }
    }
}
