using System.Security.Cryptography;
using Dravik.Encripter;

namespace Dravik;

public static partial class DKUtils
{
    /// <summary>Extension of persistent files in the data folder.</summary>
    public const string PersistentExtension = ".dkdata";

    private const string DeviceTokens = "a,1,b,c,d,2,e,f,g,h,3,i,j,k,4,l,m,5,n,o,p,6,q,r,7,s,t,8,u,v,w,x,9,y,z,0";

    /// <summary>
    /// The file name derived from a base name: the ASCII letters of its cipher text under the device
    /// identity (the empty password while there is none). With <paramref name="isUnique"/> false the walk
    /// stops after the first letter kept at position 7 or later, which gives at most eight letters.
    /// </summary>
    public static string FileNameFix(string? oriFileName, bool isUnique)
    {
        var b64 = Cipher.Encrypt(oriFileName, DeviceUniqueID) ?? "";
        var name = new System.Text.StringBuilder();
        for (int i = 0; i < b64.Length; i++)
        {
            char c = b64[i];
            if (!char.IsAsciiLetter(c)) continue;
            name.Append(c);
            if (!isUnique && i >= 7) break;
        }
        return name.ToString();
    }

    /// <summary>
    /// Reads a persistent file (deciphered with the device identity or the pass phrase) or the text
    /// resource "Files/" + name, and optionally selects one record or field. Never throws: a missing
    /// file, text that does not decipher and a failed selection all give null. The result is trimmed;
    /// empty text gives null.
    /// </summary>
    public static string? GetDataFile(string? StreamFile, bool isPersistentData, bool useUniquePass, bool GetDataPart, int index,
        string? equalValue, int GetValue, char stSplitter, char ndSplitter)
    {
        var text = isPersistentData ? ReadPersistent(StreamFile, useUniquePass ? DeviceUniqueID : ProjectDecryptCode) : ReadResource(StreamFile);
        if (text is null) return null;
        string? result = text;
        if (GetDataPart && index >= 0 && text.Length > 0)
            result = Select(text, index, equalValue, GetValue, stSplitter, ndSplitter);
        if (string.IsNullOrEmpty(result)) return null;
        result = result.Trim();
        return result.Length == 0 ? null : result;
    }

    private static string? Select(string text, int index, string? equalValue, int getValue, char stSplitter, char ndSplitter)
    {
        try
        {
            var records = text.Trim().Split(stSplitter);
            if (equalValue is null) return records[index].Trim();
            if (equalValue.Trim().ToUpperInvariant() == "_GETVALUE" && getValue >= 0)
                return records[index].Split(ndSplitter)[getValue].Trim();
            var wanted = equalValue.ToUpperInvariant();
            foreach (var record in records)
            {
                var fields = record.Split(ndSplitter);
                if (fields[index].Trim().ToUpperInvariant() != wanted) continue;
                return getValue < 0 ? record.Trim() : fields[getValue].Trim();
            }
            return null;
        }
        catch (IndexOutOfRangeException)
        {
            // A record or field past the end ends the selection; the search does not go on.
            return null;
        }
    }

    private static string? ReadPersistent(string? name, string? password)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var raw = App.Data.TryReadText(name + PersistentExtension);
        if (raw is null) return null;
        try
        {
            return Cipher.Decrypt(raw, password);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    private static string? ReadResource(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return GameEngine.Current.Resources.Load<TextAsset>("Files/" + name)?.Text;
    }

    /// <summary>
    /// Writes a whole file, replacing the earlier one atomically. Persistent: the file in the data folder,
    /// enciphered first when <paramref name="isEncript"/> (with the device identity when
    /// <paramref name="useUniquePass"/>, else the pass phrase); null content writes an empty file. Not
    /// persistent: the plain authoring file "Files/" + name + ".txt" in the first content folder. Throws
    /// when the file cannot be written.
    /// </summary>
    public static void SaveDataGlobal(string FileName, string? FileContent, bool isPersistentData, bool useUniquePass, bool isEncript)
    {
        if (isPersistentData)
        {
            var content = isEncript ? Cipher.Encrypt(FileContent, useUniquePass ? DeviceUniqueID : ProjectDecryptCode) : FileContent;
            App.Data.WriteText(FileName + PersistentExtension, content ?? "");
            return;
        }
        AtomicFile.WriteAllText(AuthoringPath(FileName), FileContent ?? "");
        // The next read of "Files/" + name must see this text, not what the cache held (or missed) before.
        GameEngine.Current.Resources.Forget("Files/" + FileName);
    }

    /// <summary>Where the authoring tools write the plain text file of a resource "Files/" + name.</summary>
    public static string AuthoringPath(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains('\\') || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name");
        var roots = GameEngine.Current.Resources.Roots;
        if (roots.Count == 0) throw new InvalidOperationException("No content folder to write authoring files into");
        return Path.Combine(roots[0], "Files", fileName + ".txt");
    }

    /// <summary>Makes the device identity from the device identifier (the last 6 of its ASCII letters and
    /// digits) or, without one, 6 random tokens; writes the DeviceInfo file with the pass phrase and
    /// returns the identity. When the file cannot be written the identity is logged and kept for this
    /// run only; the next start makes a new one.</summary>
    public static string MakeIdenticNumber()
    {
        // Only letters and digits: the identity is stored after a separator and read back trimmed, so a
        // separator or a blank in it would read back as another identity and lose every file under it.
        var device = new string((App.DeviceUniqueIdentifier ?? "").Where(char.IsAsciiLetterOrDigit).ToArray());
        string id;
        if (device.Length > 0)
        {
            id = device.Length >= 7 ? device[^6..] : device;
        }
        else
        {
            id = RandomIdentity();
        }
        var content = ProjectHeader + "∞\r\nUniqueID¤" + id;
        DeviceFileName ??= FileNameFix("DeviceInfo", false);
        try
        {
            SaveDataGlobal(DeviceFileName, content, isPersistentData: true, useUniquePass: false, isEncript: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The device identity could not be written ({e.Message}): '{id}' is kept for this run only");
        }
        return id.Trim();
    }

    // Not the seeded gameplay generator: with it every machine without an identifier would get the same
    // identity, and making one would shift the gameplay draws. A method of its own, so that the runtime's
    // cryptography assembly (a megabyte held) is loaded only on a machine that draws one.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string RandomIdentity()
    {
        var tokens = DeviceTokens.Split(',');
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 6; i++) sb.Append(tokens[RandomNumberGenerator.GetInt32(tokens.Length)]);
        return sb.ToString();
    }
}
