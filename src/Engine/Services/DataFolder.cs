using System.Text;

namespace Engine;

/// <summary>
/// The game's private folder of persistent files. Every write replaces the file atomically (write a
/// temporary file, flush it to disk, rename over the old one), so an interrupted write never leaves
/// half a file. Names are plain file names inside the folder; anything that would leave it is refused.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>$XDG_DATA_HOME/name, else ~/.local/share/name.</summary>
    public static string DefaultPath(string applicationName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, applicationName);
    }

    /// <summary>The full path of a file in the folder. Throws for names that leave the folder.</summary>
    public string FullPath(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/') || name.Contains('\\') || name is "." or ".." ||
            name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{name}' is not a plain file name");
        return System.IO.Path.Combine(Path, name);
    }

    public bool Exists(string name) => File.Exists(FullPath(name));

    /// <summary>The file's text, or null when it is missing or unreadable.</summary>
    public string? TryReadText(string name)
    {
        try
        {
            var file = FullPath(name);
            return File.Exists(file) ? TextAsset.DecodeText(File.ReadAllBytes(file)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes UTF-8 without a byte-order mark, atomically. Throws on failure.</summary>
    public void WriteText(string name, string text) => AtomicFile.WriteAllText(FullPath(name), text);

    public void Delete(string name)
    {
        var file = FullPath(name);
        if (File.Exists(file)) File.Delete(file);
    }
}

public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>Replaces <paramref name="path"/> with the text, or leaves the old file untouched and throws.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, s_utf8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            catch (IOException)
            {
            }
            throw;
        }
    }
}
