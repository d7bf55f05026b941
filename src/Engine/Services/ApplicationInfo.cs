using System.Text;

namespace Engine;

/// <summary>The application: version, quitting, opening web pages and the device identifier.</summary>
public sealed class ApplicationInfo
{
    private readonly GameEngine _engine;
    private string? _deviceId;

    internal ApplicationInfo(GameEngine engine) => _engine = engine;

    public string Version => _engine.Options.Version;

    /// <summary>Set once the game asked to close; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    internal bool QuitNotified;

    /// <summary>How the host opens a web page (the desktop host runs the system's opener).</summary>
    public Action<string>? UrlOpener { get; set; }

    public void Quit()
    {
        QuitRequested = true;
        _engine.Log.Info("Application quit requested");
    }

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _engine.Log.Warn($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        _engine.Log.Info($"Open URL {uri.AbsoluteUri}");
        UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>A stable identifier of this machine (a hash of its machine id), or "" when there is none.
    /// Tests may set it.</summary>
    public string DeviceUniqueIdentifier
    {
        get => _deviceId ??= ReadMachineId();
        set => _deviceId = value;
    }

    private static string ReadMachineId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                var id = File.ReadAllText(file).Trim();
                if (id.Length == 0) continue;
                var hash = Sha256.HashData(Encoding.UTF8.GetBytes("dk-device:" + id));
                return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return "";
    }
}
