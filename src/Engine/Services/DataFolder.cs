using System.Text;

namespace Engine;

/// <summary>
/// The game's private folder of persistent files. Every write replaces the file atomically (write a
/// temporary file, flush it to disk, rename over the old one), so an interrupted write never leaves
/// half a file. Names are plain file names inside the folder; anything that would leave it is refused.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folder at <paramref name="path"/>, made when it is missing. Throws
    /// <see cref="DataFolderException"/> with a one-line reason when no folder can be used there: an
    /// empty path, a file in its place, or one that cannot be made. A folder that exists but cannot be
    /// written is accepted: what is in it can still be read, and each write reports its own failure.
    /// A symbolic link counts as what it leads to; one that leads nowhere or round in a loop is refused.</summary>
    public DataFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new DataFolderException("no data folder given (the path is empty)");
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"the data folder '{path}' is not a usable path: {OneLine(e.Message)}");
        }
        var kind = FileKinds.Of(full);
        if (kind is FileKind.LinkLoop or FileKind.BrokenLink)
            throw new DataFolderException($"the data folder '{full}' is {FileKinds.Describe(kind)}");
        if (kind is not (FileKind.Missing or FileKind.Folder))
            throw new DataFolderException($"the data folder '{full}' is {FileKinds.Describe(kind)}, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder '{full}' cannot be made: {OneLine(e.Message)}");
        }
        Path = full;
    }

    public string Path { get; }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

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

    /// <summary>Deletes the temporary files that writes interrupted by an ended process left behind
    /// (see <see cref="AtomicFile"/>); a temporary of a process still running is being written and
    /// stays. Returns the names removed. Failures leave the file for the next start.</summary>
    public List<string> RemoveStaleTemporaries()
    {
        var removed = new List<string>();
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Path, ".*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var file in files)
        {
            var name = System.IO.Path.GetFileName(file);
            if (AtomicFile.WriterOf(name) is not { } pid || AtomicFile.IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed.Add(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }
}

/// <summary>A data folder that cannot be used at all; the message is one line saying why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message)
    {
    }
}

public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>Replaces <paramref name="path"/> with the text, or leaves the old file untouched and throws.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, s_utf8.GetBytes(text));

    /// <summary>The process id in the name of a temporary file ("." + name + "." + pid + ".tmp"), or null
    /// for any other name.</summary>
    internal static int? WriterOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = fileName[..^4];
        int dot = stem.LastIndexOf('.');
        if (dot <= 1) return null;
        return int.TryParse(stem.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
            ? pid
            : null;
    }

    /// <summary>Whether another running process has this id. Our own id counts as ended: this process
    /// has not left any temporary behind when it looks at start, so one with its id is a reused id's.</summary>
    internal static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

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
