namespace TestSupport;

/// <summary>A new folder name under the system's temporary folder, "group/unique". The folder itself is
/// made by whoever writes into it first; <see cref="Dispose"/> removes it and everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string group)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), group, Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string Sub(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open (or a read-only folder made by a test) stays behind in the temporary folder.
        }
    }
}
