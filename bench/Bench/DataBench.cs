using System.Diagnostics;
using System.Globalization;
using System.Text;
using Dravik;
using Dravik.Encripter;
using Engine;

namespace Bench;

/// <summary>The file layer: a save-sized text (64 KB) enciphered, written and searched, and name derivation.</summary>
public static class DataBench
{
    public static void Run()
    {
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
}
