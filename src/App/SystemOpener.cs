using System.Diagnostics;

namespace Dravik.App;

/// <summary>The desktop's way to open a web page: the system's opener program, run with the address as its one
/// argument (never through a shell). None when the machine has no opener.</summary>
internal static class SystemOpener
{
    private static readonly string[] s_openers = { "xdg-open" };

    public static Action<string>? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var name in s_openers)
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var file = Path.Combine(dir, name);
                if (File.Exists(file)) return url => Open(file, url);
            }
        return null;
    }

    private static void Open(string opener, string url)
    {
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Engine.Log.Warn($"The web page {url} could not be opened: {e.Message}");
        }
    }
}
