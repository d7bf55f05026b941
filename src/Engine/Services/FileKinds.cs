using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What a path names, symbolic links followed.</summary>
public enum FileKind
{
    Missing,
    RegularFile,
    Folder,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,

    /// <summary>A symbolic link whose chain comes back to itself.</summary>
    LinkLoop,

    /// <summary>A symbolic link to a path that does not exist.</summary>
    BrokenLink,
}

/// <summary>
/// Tells regular files from the other things a path can name. A named pipe reads as an existing file to
/// <see cref="File.Exists"/>, yet opening it waits for a writer for ever, and a device may never end: a
/// program reads its own files only when they are regular. The type comes from the kernel (statx) on
/// Linux; elsewhere, or where the call is missing, an existing non-folder counts as a regular file.
/// </summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        FileSystemInfo? final = null;
        try
        {
            if (new FileInfo(path).LinkTarget is not null) final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException)
        {
            // The only way resolving an existing link fails: too many levels of links.
            return FileKind.LinkLoop;
        }
        catch (UnauthorizedAccessException)
        {
        }
        var target = final?.FullName ?? path;
        if (Directory.Exists(target)) return FileKind.Folder;
        if (!File.Exists(target)) return final is null ? FileKind.Missing : FileKind.BrokenLink;
        return OperatingSystem.IsLinux() ? KernelKind(target) : FileKind.RegularFile;
    }

    /// <summary>A few words for a kind that is not a regular file or a folder ("a named pipe").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.RegularFile => "a file",
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.LinkLoop => "a symbolic link that leads round in a loop",
        _ => "a symbolic link to a path that does not exist",
    };

    private const int AtCurrentFolder = -100; // AT_FDCWD
    private const uint StatxType = 1; // STATX_TYPE
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture
    private const int StatxSize = 256;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static FileKind KernelKind(string path)
    {
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return FileKind.RegularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.RegularFile;
        }
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return type switch
        {
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x4000 => FileKind.Folder,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.RegularFile,
        };
    }
}
