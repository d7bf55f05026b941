using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The game's own SHA-256, SHA-1, PBKDF2-HMAC-SHA1 and AES-256-CBC against the published test
/// vectors (FIPS 180-4's examples, RFC 6070, FIPS 197 appendix C.3, SP 800-38A F.2.5) and against the
/// platform's implementations on lengths around every block and padding boundary.</summary>
public class DigestTests
{
    private static byte[] Hex(string s) => Convert.FromHexString(s);

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    private const string TwoBlocks = "abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq";

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    [InlineData(TwoBlocks, "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1", "84983e441c3bd26ebaae4aa1f95129e5e54670f1")]
    public void Hashes_give_the_published_digests(string message, string sha256, string sha1)
    {
        Assert.Equal(Hex(sha256), Sha256.HashData(Ascii(message)));
        Assert.Equal(Hex(sha1), Sha1.HashData(Ascii(message)));
    }

    [Theory]
    [InlineData("password", "salt", 1, 20, "0c60c80f961f0e71f3a9b524af6012062fe037a6")]
    [InlineData("password", "salt", 2, 20, "ea6c014dc72d6f8ccd1ed92ace1d41f0d8de8957")]
    [InlineData("password", "salt", 4096, 20, "4b007901b765489abead49d926f721d065a429c1")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, 25, "3d2eec4fe41c849b80c8d83662c0e44a8b291a964cf2f07038")]
    [InlineData("pass\0word", "sa\0lt", 4096, 16, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void Pbkdf2_gives_the_published_keys(string password, string salt, int iterations, int length, string key) =>
        Assert.Equal(Hex(key), Sha1.Pbkdf2(Ascii(password), Ascii(salt), iterations, length));

    [Fact]
    public void Aes_gives_the_published_blocks()
    {
        // FIPS 197 C.3: one block under the key 00..1f; in CBC from a zero vector the first block is that block.
        var fips = Aes256Cbc.Encrypt(Hex("00112233445566778899aabbccddeeff"), Hex("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f"), new byte[16]);
        Assert.Equal(32, fips.Length); // a whole block of padding after a whole block
        Assert.Equal(Hex("8ea2b7ca516745bfeafc49904b496089"), fips[..16]);

        var key = Hex("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4");
        var iv = Hex("000102030405060708090a0b0c0d0e0f");
        var plain = Hex("6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51");
        var cipher = Aes256Cbc.Encrypt(plain, key, iv);
        Assert.Equal(Hex("f58c4c04d6e5f1ba779eabfb5f7bfbd69cfc4e967edb808d679f777bc6702c7d"), cipher[..32]);
        Assert.Equal(plain, Aes256Cbc.Decrypt(cipher, key, iv));
    }

    [Fact]
    public void Everything_matches_the_platform_on_lengths_around_the_block_edges()
    {
        var rng = new Random(7);
        using var aes = Aes.Create();
        // 51/52, 59/60 and 115/116: a salt whose first HMAC message (salt and block number, after the key's
        // block) just fits or just misses one block with its padding.
        foreach (int n in new[] { 0, 1, 15, 16, 17, 31, 32, 51, 52, 55, 56, 59, 60, 63, 64, 65, 115, 116, 119, 120, 127, 128, 129, 1000 })
        {
            var data = new byte[n];
            rng.NextBytes(data);
            Assert.Equal(SHA256.HashData(data), Sha256.HashData(data));
            Assert.Equal(SHA1.HashData(data), Sha1.HashData(data));
            // The data as password (past the HMAC's block it is hashed first) and as salt; key lengths on and off
            // the digest's 20 bytes.
            var salt = data[..Math.Min(n, 8)];
            Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(data, salt, 3, HashAlgorithmName.SHA1, 48), Sha1.Pbkdf2(data, salt, 3, 48));
            int length = 1 + n % 41;
            Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(salt, data, 2, HashAlgorithmName.SHA1, length), Sha1.Pbkdf2(salt, data, 2, length));

            var key = new byte[32];
            var iv = new byte[16];
            rng.NextBytes(key);
            rng.NextBytes(iv);
            aes.Key = key;
            var cipher = Aes256Cbc.Encrypt(data, key, iv);
            Assert.Equal(aes.EncryptCbc(data, iv, PaddingMode.PKCS7), cipher);
            Assert.Equal(data, Aes256Cbc.Decrypt(cipher, key, iv));
        }
        // The game's own use: 1000 rounds over a SHA-256 password and its 8-byte salt.
        var password = SHA256.HashData(Ascii("a1b2c3"));
        byte[] gameSalt = [17, 3, 44, 9, 61, 28, 5, 90];
        Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(password, gameSalt, 1000, HashAlgorithmName.SHA1, 48), Sha1.Pbkdf2(password, gameSalt, 1000, 48));
    }

    /// <summary>Last blocks of deciphered text, as hex: what the padding check makes of each must be what the
    /// platform makes of it, the same bytes kept or the same exception.</summary>
    [Theory]
    [InlineData("000102030405060708090a0b0c0d0e01")] // one byte of padding
    [InlineData("000102030405060708090a0b0c0d0202")]
    [InlineData("10101010101010101010101010101010")] // a whole block of padding
    [InlineData("0f0f0f0f0f0f0f0f0f0f0f0f0f0f0f0f")] // 15 of padding after a byte that happens to be 15
    [InlineData("000102030405060708090a0b0c0d0e00")] // no padding byte is 0
    [InlineData("11111111111111111111111111111111")] // nor more than a block
    [InlineData("000102030405060708090a0b0c0d0102")] // the byte before the last is not 2
    [InlineData("00010203040506070803030403030303")] // one wrong inside
    [InlineData("00101010101010101010101010101010")] // the first of 16 wrong
    [InlineData("000102030405060708090a0b0c0d0e0f10")] // not whole blocks
    [InlineData("")] // nothing at all
    public void Padding_checks_out_as_the_platform_checks_it(string lastBlocks)
    {
        var key = new byte[32];
        var iv = new byte[16];
        new Random(3).NextBytes(key);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = Hex(lastBlocks);
        // Enciphered without padding, so the deciphered bytes end exactly so; a piece of a block is enciphered
        // whole and cut after.
        int whole = (plain.Length + 15) / 16 * 16;
        var cipher = aes.EncryptCbc(plain.Concat(new byte[whole - plain.Length]).ToArray(), iv, PaddingMode.None)[..plain.Length];

        var platform = Outcome(() => aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
        var own = Outcome(() => Aes256Cbc.Decrypt(cipher, key, iv));
        Assert.Equal(platform, own);
    }

    private static string Outcome(Func<byte[]> decrypt)
    {
        try
        {
            return Convert.ToHexString(decrypt());
        }
        catch (CryptographicException)
        {
            return nameof(CryptographicException);
        }
    }

    [Fact]
    public void Damaged_cipher_text_raises_as_the_platform_does()
    {
        var key = new byte[32];
        var iv = new byte[16];
        var cipher = Aes256Cbc.Encrypt(Ascii("a save of some length, two blocks"), key, iv);
        Assert.Throws<CryptographicException>(() => Aes256Cbc.Decrypt(cipher[..^1], key, iv)); // not whole blocks
        Assert.Throws<CryptographicException>(() => Aes256Cbc.Decrypt(Array.Empty<byte>(), key, iv));
        var wrongKey = new byte[32];
        wrongKey[0] = 1;
        Assert.Throws<CryptographicException>(() => Aes256Cbc.Decrypt(cipher, wrongKey, iv)); // padding that does not check out
        cipher[^1] ^= 0x55;
        Assert.Throws<CryptographicException>(() => Aes256Cbc.Decrypt(cipher, key, iv));
        Assert.Throws<ArgumentException>(() => Aes256Cbc.Encrypt(cipher, key[..16], iv));
    }
}
