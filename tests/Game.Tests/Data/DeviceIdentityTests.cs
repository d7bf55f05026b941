/*
 * Checks how DKUtils.InitializeUtilities settles the device identity that enciphers the save
 * files. A readable identity file in the data folder wins; otherwise the identity is the last six
 * ASCII letters and digits of the device identifier, or six random characters if it has none, and
 * it is written back. Each DataHost stands for one start of the game, so tests of a restart open
 * several hosts in turn on one data folder. The last tests cover a file that cannot be written and
 * a second initialization within one run.
 */
using Dravik;
using Dravik.Encripter;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

public class DeviceIdentityTests
{
    // The DeviceInfo file's derived name is the same on every device (computed with the empty password).
    private const string DeviceFile = "ktcyPNM.dkdata";

    /// <summary>
    /// Deciphers with a fixed password, because the identity that protects other files is itself
    /// what this file holds.
    /// </summary>
    private static string ReadDeviceFile(DataHost host) =>
        Cipher.Decrypt(File.ReadAllText(Path.Combine(host.DataDir, DeviceFile)), "¤qwint●falo∞")!;

    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789ABCD", "89ABCD")]
    [InlineData("abcdefg", "bcdefg")]
    [InlineData("abcdef", "abcdef")]
    [InlineData("a1b2c", "a1b2c")]
    public void The_identity_is_made_from_the_device_identifier(string device, string identity)
    {
        using var host = new DataHost(device);
        DKUtils.InitializeUtilities(false);
        Assert.Equal(identity, DKUtils.DeviceUniqueID);
        Assert.Equal("ktcyPNM", DKUtils.DeviceFileName);
        // The version comes from the options DataHost sets. The identity is the second field of
        // the second record, split by the same ∞ and ¤ as the other data files.
        Assert.Equal("DKZOMBIEOFFICE|2.3.4\r\n∞\r\nUniqueID¤" + identity, ReadDeviceFile(host));
    }

    [Fact]
    public void The_identity_is_read_back_and_remade_when_its_file_is_lost()
    {
        // A folder passed in by the caller is not deleted when a DataHost is disposed, so the file
        // survives from one start to the next and the test must remove the folder itself.
        string dataDir = Path.Combine(Path.GetTempPath(), "dk-data-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (var host = new DataHost("", dataDir: dataDir, seed: 7))
            {
                DKUtils.InitializeUtilities(false);
                first = DKUtils.DeviceUniqueID!;
                Assert.Matches("^[a-z0-9]{6}$", first);
            }
            using (var host = new DataHost("another-device-id", dataDir: dataDir))
            {
                DKUtils.InitializeUtilities(true);
                // From this host's identifier the identity would be viceid; getting the first one
                // back proves that the file was read.
                Assert.Equal(first, DKUtils.DeviceUniqueID);
            }
            // An unreadable file counts as lost: the identity is made again from the device
            // identifier and the file is overwritten.
            File.WriteAllText(Path.Combine(dataDir, DeviceFile), "garbled");
            using (var host = new DataHost("device-000042", dataDir: dataDir))
            {
                DKUtils.InitializeUtilities(false);
                Assert.Equal("000042", DKUtils.DeviceUniqueID);
                Assert.EndsWith("UniqueID¤000042", ReadDeviceFile(host));
            }
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void The_random_identity_is_not_drawn_from_the_gameplay_generator()
    {
        (string Identity, int Draw) Make()
        {
            // Without a dataDir each call gets a folder of its own, so the second start cannot
            // read the first one's identity file.
            using var host = new DataHost("", seed: 3);
            DKUtils.InitializeUtilities(false);
            return (DKUtils.DeviceUniqueID!, Rand.Range(0, 1_000_000));
        }
        var first = Make();
        var second = Make();
        // Two machines with the same seed and no device identifier get different identities...
        Assert.NotEqual(first.Identity, second.Identity);
        // The identity is made before Rand is used, so an identity drawn from the seeded generator
        // would shift the draw away from that of a fresh Rng(3).
        Assert.Matches("^[a-z0-9]{6}$", first.Identity);
        // ...and making one leaves the seeded gameplay draws as they are.
        Assert.Equal(new Rng(3).Range(0, 1_000_000), first.Draw);
        Assert.Equal(first.Draw, second.Draw);
    }

    /// <summary>
    /// Filtering comes before cutting: ab-cd:ef:12 becomes abcdef12 and then cdef12. Letters
    /// outside ASCII are dropped too, which leaves just 1a in the last row. The file's own
    /// separators ∞ and ¤ must not get into an identity, or it would not read back whole.
    /// </summary>
    [Theory]
    [InlineData("ab-cd:ef:12", "cdef12")]
    [InlineData("  x¤y∞z\r\n", "xyz")]
    [InlineData("UniqueID¤∞●◊ 4f", "ueID4f")]
    [InlineData("ÄÖÜ-é-ß-1a", "1a")]
    public void Only_letters_and_digits_of_the_device_identifier_make_the_identity(string device, string identity)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "dk-data-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new DataHost(device, dataDir: dataDir))
            {
                DKUtils.InitializeUtilities(false);
                Assert.Equal(identity, DKUtils.DeviceUniqueID);
            }
            // Read back on the next start (with no identifier to fall back on), it is the same identity.
            using (var host = new DataHost("", dataDir: dataDir))
            {
                DKUtils.InitializeUtilities(false);
                Assert.Equal(identity, DKUtils.DeviceUniqueID);
            }
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void A_device_identifier_without_letters_or_digits_gets_a_random_identity()
    {
        // Nothing is left after filtering, so this is handled like an empty identifier.
        using var host = new DataHost("¤¤-::-∞");
        DKUtils.InitializeUtilities(false);
        Assert.Matches("^[a-z0-9]{6}$", DKUtils.DeviceUniqueID);
    }

    [Fact]
    public void An_identity_file_that_cannot_be_written_keeps_the_identity_for_this_run()
    {
        using var host = new DataHost("device-777777");
        // A folder where the identity file should be: the write fails even for root.
        Directory.CreateDirectory(Path.Combine(host.DataDir, DeviceFile));
        DKUtils.InitializeUtilities(false);
        Assert.Equal("777777", DKUtils.DeviceUniqueID);
        // The failed write must not stop the start: initialization completes and the ads manager
        // is still created.
        Assert.True(DKUtils.HasInit);
        Assert.NotNull(EngineObject.FindObjectOfType<AdmobManager>());
        // The warning is the only sign that the next start may get another identity.
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning &&
            e.Text.Contains("device identity could not be written", StringComparison.Ordinal) && e.Text.Contains("this run only", StringComparison.Ordinal));
        // Files written under it this run read back.
        DKUtils.SaveDataGlobal("GameData", "saved", true, true, true);
        Assert.Equal("saved", DKUtils.GetDataFile("GameData", true, true, false, -1, null, -1, '∞', '¤'));
    }

    [Fact]
    public void A_second_start_keeps_the_identity_and_the_weapons_but_asks_for_the_banner_again()
    {
        using var host = new DataHost("device-123456");
        DKUtils.InitializeUtilities(false);
        var weapons = DKUtils.DefaultWeapon;
        var admob = EngineObject.FindObjectOfType<AdmobManager>()!;
        admob.BannerAdsStatus.MayToShow = false;
        admob.IntersAdsStatus.MayToShow = false;
        // Destroys the banner and, with both flags cleared above, leaves a state that only the
        // second initialization can undo.
        admob.ShowAdsAdmob(GoogleAdsenseType.Banner, false, true, false, null);
        Assert.Null(admob.bannerView);

        DKUtils.InitializeUtilities(true);
        Assert.Same(admob, EngineObject.FindObjectOfType<AdmobManager>());
        // A second manager would run its own timers and requests beside the first.
        Assert.Single(EngineObject.FindObjectsOfType<AdmobManager>());
        Assert.Same(weapons, DKUtils.DefaultWeapon);
        Assert.Equal("123456", DKUtils.DeviceUniqueID);
        Assert.NotNull(admob.bannerView);
        Assert.True(admob.BannerAdsStatus.MayToShow && admob.IntersAdsStatus.MayToShow);
        Assert.Equal("AdmobManager", admob.GameObject.Name);
    }
}
