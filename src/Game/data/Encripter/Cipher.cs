using System.Security.Cryptography;
using System.Text;

namespace Dravik.Encripter;

/// <summary>
/// AES-256-CBC with PKCS#7 padding. Key and IV: PBKDF2-HMAC-SHA1 over the password bytes, 1000
/// iterations, the salt of <see cref="DataSettings"/>; bytes 0-31 are the key, 32-47 the IV. The text
/// forms hash the UTF-8 password with SHA-256 first and carry the cipher bytes as standard Base64.
/// The same text and password always give the same cipher text.
/// </summary>
public static class Cipher
{
    private const int Iterations = 1000;
    private static readonly UTF8Encoding s_utf8 = new(false);

    // Deciphering under a wrong password passes the padding check about once in 250 tries; the bytes
    // are then noise, and strict decoding is what tells them from text.
    private static readonly UTF8Encoding s_strictUtf8 = new(false, throwOnInvalidBytes: true);

    private static byte[] Salt => GameEngine.HasCurrent ? GameEngine.Current.Service<DataSettings>().Salt : new DataSettings().Salt;

    /// <summary>Base64 of the enciphered UTF-8 text; null for null text. A null password is the empty one.</summary>
    public static string? Encrypt(string? plainText, string? password)
    {
        if (plainText is null) return null;
        var bytes = Encrypt(s_utf8.GetBytes(plainText), PasswordHash(password));
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Enciphers bytes; <paramref name="passwordBytes"/> is the PBKDF2 password as given.</summary>
    public static byte[] Encrypt(byte[] bytesToBeEncrypted, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeEncrypted);
        var derived = Derive(passwordBytes);
        return Aes256Cbc.Encrypt(bytesToBeEncrypted, derived.AsSpan(0, 32), derived.AsSpan(32, 16));
    }

    /// <summary>Reverses <see cref="Encrypt(string?, string?)"/>. Throws <see cref="FormatException"/> for text that
    /// is not Base64 and <see cref="CryptographicException"/> when the padding does not check out or the
    /// deciphered bytes are not UTF-8 text (a wrong password).</summary>
    public static string? Decrypt(string? decryptedText, string? password)
    {
        if (decryptedText is null) return null;
        var bytes = Decrypt(Convert.FromBase64String(decryptedText), PasswordHash(password));
        try
        {
            return s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("the deciphered bytes are not UTF-8 text: wrong password or damaged file", e);
        }
    }

    public static byte[] Decrypt(byte[] bytesToBeDecrypted, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        var derived = Derive(passwordBytes);
        return Aes256Cbc.Decrypt(bytesToBeDecrypted, derived.AsSpan(0, 32), derived.AsSpan(32, 16));
    }

    private static byte[] PasswordHash(string? password) => Sha256.HashData(s_utf8.GetBytes(password ?? ""));

    private sealed record Derived(byte[] Password, byte[] Salt, byte[] KeyAndIv);

    // A start enciphers every file name under the device identity and reads files under the pass phrase:
    // the 1000 rounds of the last few passwords are kept, each with the salt it was derived under, so a
    // changed password or salt derives afresh. The newest first.
    private const int KeptKeys = 4;
    private static readonly List<Derived> s_kept = new(KeptKeys + 1);
    private static readonly Lock s_keptLock = new();

    private static byte[] Derive(byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(passwordBytes);
        var salt = Salt;
        ArgumentNullException.ThrowIfNull(salt);
        lock (s_keptLock)
        {
            foreach (var kept in s_kept)
                if (kept.Password.AsSpan().SequenceEqual(passwordBytes) && kept.Salt.AsSpan().SequenceEqual(salt)) return kept.KeyAndIv;
        }
        var derived = Sha1.Pbkdf2(passwordBytes, salt, Iterations, 48);
        lock (s_keptLock)
        {
            s_kept.Insert(0, new Derived(passwordBytes.ToArray(), salt.ToArray(), derived));
            if (s_kept.Count > KeptKeys) s_kept.RemoveAt(KeptKeys);
        }
        return derived;
    }
}
