using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dravik;
using Dravik.Encripter;
using Engine;

namespace Bench;

/// <summary>The file layer: every shipped content file's YAML read, a save-sized text (64 KB) enciphered, written
/// and searched, and name derivation.</summary>
public static class DataBench
{
    public static void Run()
    {
        ParseContent();
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-data-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        DKUtils.InitializeUtilities(false);

        var text = new StringBuilder();
        for (int i = 0; text.Length < 64 * 1024; i++)
            text.Append(CultureInfo.InvariantCulture, $"KEY{i}¤Item◊{i}◊code◊1◊S.F.ITEM.{i}◊◊False∞\r\n");
        text.Append("LAST¤found");
        var save = text.ToString();

        const int rounds = 200;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) Cipher.Decrypt(Cipher.Encrypt(save, DKUtils.DeviceUniqueID), DKUtils.DeviceUniqueID);
        EngineBench.Print("data_cipher_roundtrip_64kb", sw.Elapsed.TotalMilliseconds / rounds, "ms");

        var name = DKUtils.FileNameFix("GameData", true);
        DKUtils.SaveDataGlobal(name, save, true, true, true);
        sw.Restart();
        for (int i = 0; i < rounds; i++) DKUtils.GetDataFile(name, true, true, true, 0, "LAST", 1, '∞', '¤');
        EngineBench.Print("data_read_and_find_key_64kb", sw.Elapsed.TotalMilliseconds / rounds, "ms");

        sw.Restart();
        for (int i = 0; i < rounds; i++) DKUtils.SaveDataGlobal(name, save, true, true, true);
        EngineBench.Print("data_write_enciphered_64kb", sw.Elapsed.TotalMilliseconds / rounds, "ms");

        sw.Restart();
        for (int i = 0; i < rounds * 10; i++) DKUtils.FileNameFix("ArcadeGameData", true);
        EngineBench.Print("data_derive_file_name", sw.Elapsed.TotalMilliseconds * 1000 / (rounds * 10), "us");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Reads the YAML of every shipped scene, template, clip, controller and material, as a start reads
    /// the ones it needs: the first pass in the process (with the reader's compiling and set-up, as at a start,
    /// when this group runs first), then the median of later passes.</summary>
    private static void ParseContent()
    {
        var content = ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found");
        var files = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".yaml", StringComparison.Ordinal) || f.EndsWith(Material.Extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var f in files) File.ReadAllBytes(f);
        var sw = Stopwatch.StartNew();
        foreach (var f in files) YamlFiles.LoadMapping(f);
        EngineBench.Print("data_parse_content_yaml_first", sw.Elapsed.TotalMilliseconds, "ms");
        var passes = new List<double>();
        for (int i = 0; i < 15; i++)
        {
            sw.Restart();
            foreach (var f in files) YamlFiles.LoadMapping(f);
            passes.Add(sw.Elapsed.TotalMilliseconds);
        }
        passes.Sort();
        EngineBench.Print($"data_parse_content_yaml_{files.Count}_files", passes[passes.Count / 2], "ms");
    }
}
