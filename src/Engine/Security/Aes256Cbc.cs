/*
 * Encrypts and decrypts byte arrays with a 32-byte key and a 16-byte IV, holding no state between
 * calls beyond four lookup tables. The static constructor fills those tables once, before any
 * method runs, and later code only reads them. Encrypt expands the key into round keys, pads a
 * copy of the input and runs EncryptBlock over it in place, chaining each block into the next.
 * Decrypt reorders and transforms the same round keys, runs DecryptBlock over a copy, undoes the
 * chaining and strips the checked padding. Blocks are handled as four big-endian column words
 * throughout, so Read, Write, Word and the rotations in the rounds must agree on byte order.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace Engine;

/// <summary>AES-256 (FIPS 197) in CBC mode with PKCS#7 padding (see Digests.cs for why it is the game's own).</summary>
public static class Aes256Cbc
{
    /// <summary>
    /// A 256-bit key takes 14 rounds, which use 15 round keys of four words: one before the first
    /// round and one at the end of each.
    /// </summary>
    private const int Rounds = 14, BlockSize = 16;

    private static readonly byte[] s_sbox = new byte[256], s_inverse = new byte[256];

    // A round's SubBytes and MixColumns for the byte in row 0 of a column, as the column word it gives
    // (rows 1-3 are the same word rotated); the same for InvSubBytes and InvMixColumns.
    private static readonly uint[] s_encrypt = new uint[256], s_decrypt = new uint[256];

    static Aes256Cbc()
    {
        // The S-box from its definition: the multiplicative inverse in GF(2^8) (walked by powers of the
        // generator 3), then the affine transform.
        byte p = 1, q = 1;
        // Each pass multiplies p by 3 and divides q by 3, so q stays the inverse of p. The powers
        // of 3 reach all 255 nonzero bytes before p returns to 1. The first pass gives p = 0x03, q
        // = 0xF6 and s_sbox[3] = 0x7B.
        do
        {
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0));
            q ^= (byte)(q << 1);
            q ^= (byte)(q << 2);
            q ^= (byte)(q << 4);
            if ((q & 0x80) != 0) q ^= 0x09;
            s_sbox[p] = (byte)(q ^ Rotl(q, 1) ^ Rotl(q, 2) ^ Rotl(q, 3) ^ Rotl(q, 4) ^ 0x63);
        } while (p != 1);
        // Zero has no inverse and p never reaches it, so its entry is set by hand: the affine
        // transform of 0 leaves just the constant.
        s_sbox[0] = 0x63;
        // Needs the finished S-box, and the loop after it needs both tables, so the order of these
        // steps matters.
        for (int i = 0; i < 256; i++) s_inverse[s_sbox[i]] = (byte)i;
        for (int i = 0; i < 256; i++)
        {
            byte s = s_sbox[i], v = s_inverse[i];
            // For i = 0, s is 0x63, its double 0xC6 and its triple 0xA5, so the word is
            // 0xC66363A5.
            s_encrypt[i] = Word(Mul(s, 2), s, s, Mul(s, 3));
            s_decrypt[i] = Word(Mul(v, 14), Mul(v, 9), Mul(v, 13), Mul(v, 11));
        }
    }

    private static byte Rotl(byte x, int n) => (byte)((x << n) | (x >> (8 - n)));

    private static uint Word(byte b0, byte b1, byte b2, byte b3) => (uint)b0 << 24 | (uint)b1 << 16 | (uint)b2 << 8 | b3;

    /// <summary>
    /// Doubles in GF(2^8): the cast drops the bit shifted out, and XOR with 0x1B reduces the
    /// result, so 0x80 gives 0x1B.
    /// </summary>
    private static byte Times2(byte x) => (byte)((x << 1) ^ ((x & 0x80) != 0 ? 0x1B : 0));

    /// <summary>
    /// Multiplies in GF(2^8) by adding (XOR) a doubled copy of a for each set bit of b. Mul(0x63,
    /// 3) is 0x63 ^ 0xC6 = 0xA5.
    /// </summary>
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
        // Always 1 to 16: 20 bytes get 12 more, while 16 bytes or none get a whole extra block, so
        // Decrypt can always read the pad length from the last byte.
        int pad = BlockSize - plain.Length % BlockSize;
        var output = new byte[plain.Length + pad];
        plain.CopyTo(output);
        output.AsSpan(plain.Length).Fill((byte)pad);
        uint c0 = Read(iv, 0), c1 = Read(iv, 1), c2 = Read(iv, 2), c3 = Read(iv, 3);
        for (int o = 0; o < output.Length; o += BlockSize)
        {
            var block = output.AsSpan(o, BlockSize);
            // c0 to c3 hold the previous cipher block (the IV at first). After EncryptBlock they
            // hold this block's cipher text, ready for the next pass.
            c0 ^= Read(block, 0);
            c1 ^= Read(block, 1);
            c2 ^= Read(block, 2);
            c3 ^= Read(block, 3);
            EncryptBlock(ref c0, ref c1, ref c2, ref c3, w);
            Write(block, c0, c1, c2, c3);
        }
        return output;
    }

    /// <summary>The plain text of <paramref name="cipher"/>; a <see cref="CryptographicException"/> when it is not
    /// whole blocks or its padding does not check out (a wrong key or damaged bytes, mostly).</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        var d = DecryptionKeys(ExpandKey(key));
        CheckIv(iv);
        // Empty input is refused too, since padding makes even an empty message one block long.
        if (cipher.Length == 0 || cipher.Length % BlockSize != 0) throw new CryptographicException("The input data is not a complete block.");
        var output = cipher.ToArray();
        uint c0 = Read(iv, 0), c1 = Read(iv, 1), c2 = Read(iv, 2), c3 = Read(iv, 3);
        for (int o = 0; o < output.Length; o += BlockSize)
        {
            var block = output.AsSpan(o, BlockSize);
            // Decryption overwrites the buffer, so the cipher words are kept here to serve as the
            // next block's chaining value.
            uint n0 = Read(block, 0), n1 = Read(block, 1), n2 = Read(block, 2), n3 = Read(block, 3);
            uint s0 = n0, s1 = n1, s2 = n2, s3 = n3;
            DecryptBlock(ref s0, ref s1, ref s2, ref s3, d);
            Write(block, s0 ^ c0, s1 ^ c1, s2 ^ c2, s3 ^ c3);
            (c0, c1, c2, c3) = (n0, n1, n2, n3);
        }
        int pad = output[^1];
        // The range test comes first so that the loop stays within the last block. A pad of 16 on
        // a single block returns an empty array.
        bool valid = pad is >= 1 and <= BlockSize;
        for (int i = 1; valid && i <= pad; i++) valid = output[^i] == pad;
        if (!valid) throw new CryptographicException("Padding is invalid and cannot be removed.");
        return output[..^pad];
    }

    private static uint Read(ReadOnlySpan<byte> block, int column) => BinaryPrimitives.ReadUInt32BigEndian(block.Slice(4 * column));

    private static void Write(Span<byte> block, uint s0, uint s1, uint s2, uint s3)
    {
        BinaryPrimitives.WriteUInt32BigEndian(block, s0);
        BinaryPrimitives.WriteUInt32BigEndian(block.Slice(4), s1);
        BinaryPrimitives.WriteUInt32BigEndian(block.Slice(8), s2);
        BinaryPrimitives.WriteUInt32BigEndian(block.Slice(12), s3);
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
        // Each word is the one eight places back XORed with the previous word, which is
        // transformed first at every fourth index. rcon is used at 8, 16 and so on to 56, running
        // from 1 to 0x40.
        for (int i = 8; i < w.Length; i++)
        {
            uint t = w[i - 1];
            if (i % 8 == 0)
            {
                // Rotates left by one byte before substituting: 0x01020304 becomes 0x02030401.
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

    /// <summary>The round keys in the order decryption uses them, the middle ones through InvMixColumns: its rounds
    /// mix the columns before adding the key (FIPS 197's equivalent inverse cipher).</summary>
    private static uint[] DecryptionKeys(uint[] w)
    {
        var d = new uint[w.Length];
        for (int round = 0; round <= Rounds; round++)
        {
            for (int c = 0; c < 4; c++)
            {
                // Takes the rounds backwards but keeps column order, so d[0..3] is w[56..59].
                uint k = w[4 * (Rounds - round) + c];
                // s_decrypt applies the inverse S-box itself; looking up s_sbox first cancels that
                // and leaves only InvMixColumns. The first and last keys are added outside the
                // mixing rounds, so they stay as they are.
                d[4 * round + c] = round is 0 or Rounds
                    ? k
                    : s_decrypt[s_sbox[k >> 24]] ^ Ror(s_decrypt[s_sbox[(k >> 16) & 0xFF]], 8)
                        ^ Ror(s_decrypt[s_sbox[(k >> 8) & 0xFF]], 16) ^ Ror(s_decrypt[s_sbox[k & 0xFF]], 24);
            }
        }
        return d;
    }

    private static uint SubWord(uint x) =>
        (uint)s_sbox[x >> 24] << 24 | (uint)s_sbox[(x >> 16) & 0xFF] << 16 | (uint)s_sbox[(x >> 8) & 0xFF] << 8 | s_sbox[x & 0xFF];

    private static uint Ror(uint x, int n) => BitOperations.RotateRight(x, n);

    // The state is four column words, row 0 in the high byte. ShiftRows moves row r of column c + r into
    // column c; its inverse takes it from column c - r.
    private static void EncryptBlock(ref uint s0, ref uint s1, ref uint s2, ref uint s3, uint[] w)
    {
        var e = s_encrypt;
        s0 ^= w[0];
        s1 ^= w[1];
        s2 ^= w[2];
        s3 ^= w[3];
        // Thirteen table rounds, k = 4 to 52; the last round uses the words from 56.
        for (int k = 4; k < 4 * Rounds; k += 4)
        {
            // Rotating by 8, 16 or 24 bits turns the row 0 table word into the one for row 1, 2 or
            // 3. Results go to temporaries because every new column reads all four old ones.
            uint t0 = e[s0 >> 24] ^ Ror(e[(s1 >> 16) & 0xFF], 8) ^ Ror(e[(s2 >> 8) & 0xFF], 16) ^ Ror(e[s3 & 0xFF], 24) ^ w[k];
            uint t1 = e[s1 >> 24] ^ Ror(e[(s2 >> 16) & 0xFF], 8) ^ Ror(e[(s3 >> 8) & 0xFF], 16) ^ Ror(e[s0 & 0xFF], 24) ^ w[k + 1];
            uint t2 = e[s2 >> 24] ^ Ror(e[(s3 >> 16) & 0xFF], 8) ^ Ror(e[(s0 >> 8) & 0xFF], 16) ^ Ror(e[s1 & 0xFF], 24) ^ w[k + 2];
            uint t3 = e[s3 >> 24] ^ Ror(e[(s0 >> 16) & 0xFF], 8) ^ Ror(e[(s1 >> 8) & 0xFF], 16) ^ Ror(e[s2 & 0xFF], 24) ^ w[k + 3];
            (s0, s1, s2, s3) = (t0, t1, t2, t3);
        }
        // The last round has no MixColumns.
        var s = s_sbox;
        uint f0 = Word(s[s0 >> 24], s[(s1 >> 16) & 0xFF], s[(s2 >> 8) & 0xFF], s[s3 & 0xFF]) ^ w[4 * Rounds];
        uint f1 = Word(s[s1 >> 24], s[(s2 >> 16) & 0xFF], s[(s3 >> 8) & 0xFF], s[s0 & 0xFF]) ^ w[4 * Rounds + 1];
        uint f2 = Word(s[s2 >> 24], s[(s3 >> 16) & 0xFF], s[(s0 >> 8) & 0xFF], s[s1 & 0xFF]) ^ w[4 * Rounds + 2];
        uint f3 = Word(s[s3 >> 24], s[(s0 >> 16) & 0xFF], s[(s1 >> 8) & 0xFF], s[s2 & 0xFF]) ^ w[4 * Rounds + 3];
        (s0, s1, s2, s3) = (f0, f1, f2, f3);
    }

    private static void DecryptBlock(ref uint s0, ref uint s1, ref uint s2, ref uint s3, uint[] d)
    {
        var e = s_decrypt;
        s0 ^= d[0];
        s1 ^= d[1];
        s2 ^= d[2];
        s3 ^= d[3];
        for (int k = 4; k < 4 * Rounds; k += 4)
        {
            // Row 1 comes from s3 here, where encryption took it from s1: the columns step the
            // other way to undo ShiftRows.
            uint t0 = e[s0 >> 24] ^ Ror(e[(s3 >> 16) & 0xFF], 8) ^ Ror(e[(s2 >> 8) & 0xFF], 16) ^ Ror(e[s1 & 0xFF], 24) ^ d[k];
            uint t1 = e[s1 >> 24] ^ Ror(e[(s0 >> 16) & 0xFF], 8) ^ Ror(e[(s3 >> 8) & 0xFF], 16) ^ Ror(e[s2 & 0xFF], 24) ^ d[k + 1];
            uint t2 = e[s2 >> 24] ^ Ror(e[(s1 >> 16) & 0xFF], 8) ^ Ror(e[(s0 >> 8) & 0xFF], 16) ^ Ror(e[s3 & 0xFF], 24) ^ d[k + 2];
            uint t3 = e[s3 >> 24] ^ Ror(e[(s2 >> 16) & 0xFF], 8) ^ Ror(e[(s1 >> 8) & 0xFF], 16) ^ Ror(e[s0 & 0xFF], 24) ^ d[k + 3];
            (s0, s1, s2, s3) = (t0, t1, t2, t3);
        }
        // The last round has no InvMixColumns, so it uses the plain inverse S-box and the
        // untransformed key d[56..59], which is w[0..3].
        var v = s_inverse;
        uint f0 = Word(v[s0 >> 24], v[(s3 >> 16) & 0xFF], v[(s2 >> 8) & 0xFF], v[s1 & 0xFF]) ^ d[4 * Rounds];
        uint f1 = Word(v[s1 >> 24], v[(s0 >> 16) & 0xFF], v[(s3 >> 8) & 0xFF], v[s2 & 0xFF]) ^ d[4 * Rounds + 1];
        uint f2 = Word(v[s2 >> 24], v[(s1 >> 16) & 0xFF], v[(s0 >> 8) & 0xFF], v[s3 & 0xFF]) ^ d[4 * Rounds + 2];
        uint f3 = Word(v[s3 >> 24], v[(s2 >> 16) & 0xFF], v[(s1 >> 8) & 0xFF], v[s0 & 0xFF]) ^ d[4 * Rounds + 3];
        (s0, s1, s2, s3) = (f0, f1, f2, f3);
    }
}
