using System.Security.Cryptography;
using Dravik;
using Dravik.Encripter;

namespace Game.Tests.Data;

/// <summary>The vectors were computed outside this code base (SHA-256 and PBKDF2-HMAC-SHA1 of Python's
/// hashlib, AES-256-CBC with PKCS#7 of the Python "cryptography" package), with the default salt.</summary>
public class CipherTests
{
    [Theory]
    [InlineData("GameData", "", "5F3qpfmzBvT4db59k7qlww==")]
    [InlineData("GameData", "a1b2c3", "ajeYKQ1KyIvVI3XNCNZMHA==")]
    [InlineData("DeviceInfo", "", "8ktcyPNM2t63YIkYcuMFuw==")]
    [InlineData("UniqueID¤k2m9zq", "¤qwint●falo∞", "MQftWh/VFJ9kDPJpOZaJoOsj73h9gaVToslBgpo3FrI=")]
    [InlineData("Zombie ♠ Büro ∞ 1234.5", "x", "Zo9Pw3DvA9Jcx7dhELznBcOuhZQM2wUyPwAtz98HURg=")]
    [InlineData("", "", "j0tRTfWLfH4LWSrY8HVz/Q==")]
    public void Encrypts_to_the_reference_vectors_and_back(string plain, string password, string cipherText)
    {
        Assert.Equal(cipherText, Cipher.Encrypt(plain, password));
        Assert.Equal(plain, Cipher.Decrypt(cipherText, password));
    }

    [Fact]
    public void Absent_text_gives_absent_and_an_absent_password_is_the_empty_one()
    {
        Assert.Null(Cipher.Encrypt(null, "x"));
        Assert.Null(Cipher.Decrypt(null, "x"));
        Assert.Equal("5F3qpfmzBvT4db59k7qlww==", Cipher.Encrypt("GameData", null));
    }

    [Fact]
    public void Text_that_is_not_base64_or_has_the_wrong_key_raises()
    {
        Assert.Throws<FormatException>(() => Cipher.Decrypt("not base64!", ""));
        Assert.Throws<CryptographicException>(() => Cipher.Decrypt("ajeYKQ1KyIvVI3XNCNZMHA==", "wrong"));
    }

    [Fact]
    public void A_wrong_password_whose_padding_happens_to_check_out_still_raises()
    {
        // Under "wrong458" this cipher text of "UniqueID¤k2m9zq" (password "right") deciphers with valid
        // padding into bytes that are not UTF-8: found by search, about one wrong password in 250 does so.
        const string cipherText = "0mIfS83jUapxv5W1dS6Ips6k4xNT6kH9qfe7PKz7QGQ=";
        Assert.Equal("UniqueID¤k2m9zq", Cipher.Decrypt(cipherText, "right"));
        var sha = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("wrong458"));
        Assert.NotEmpty(Cipher.Decrypt(Convert.FromBase64String(cipherText), sha));
        Assert.Throws<CryptographicException>(() => Cipher.Decrypt(cipherText, "wrong458"));
    }

    [Fact]
    public void A_changed_password_or_salt_never_reuses_a_kept_key()
    {
        // Keys are kept between calls; each call must still give what its own password and salt give.
        using var host = new DataHost();
        var settings = host.Engine.Service<DataSettings>();
        void Check(string password)
        {
            var key = Rfc2898DeriveBytes.Pbkdf2(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(password)), settings.Salt, 1000, HashAlgorithmName.SHA1, 48);
            using var aes = Aes.Create();
            aes.Key = key[..32];
            var expected = Convert.ToBase64String(aes.EncryptCbc("GameData"u8, key[32..], PaddingMode.PKCS7));
            Assert.Equal(expected, Cipher.Encrypt("GameData", password));
            Assert.Equal("GameData", Cipher.Decrypt(expected, password));
        }

        var byDefault = settings.Salt;
        foreach (var password in new[] { "", "a1b2c3", "", "x", "y", "z", "a1b2c3", "" }) Check(password); // more than are kept
        settings.Salt = [1, 2, 3, 4, 5, 6, 7, 8];
        Check("");
        settings.Salt[7] = 9; // changed in place
        Check("");
        settings.Salt = [1, 2, 3];
        Check("a1b2c3");
        settings.Salt = byDefault;
        Check("a1b2c3");
    }

    [Theory]
    [InlineData("DeviceInfo", null, false, "ktcyPNM")]
    [InlineData("GameData", "a1b2c3", false, "ajeYKQK")]
    [InlineData("GameData", "a1b2c3", true, "ajeYKQKyIvVIXNCNZMHA")]
    [InlineData("ArcadeGameData", "a1b2c3", true, "AutHFZBNxMCYyJgw")]
    [InlineData("GIVEMERATE", "a1b2c3", true, "IapJmWspMCdjuIxPow")]
    [InlineData("GameData", null, true, "FqpfmzBvTdbkqlww")]
    public void Derived_names_keep_the_letters_of_the_cipher_text(string name, string? identity, bool unique, string expected)
    {
        using var host = new DataHost();
        DKUtils.DeviceUniqueID = identity;
        Assert.Equal(expected, DKUtils.FileNameFix(name, unique));
    }
}
