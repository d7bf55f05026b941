using Dravik;
using Dravik.Encripter;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

public class DeviceIdentityTests
{
    // The DeviceInfo file's derived name is the same on every device (computed with the empty password).
    private const string DeviceFile = "ktcyPNM.dkdata";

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
        Assert.Equal("DKZOMBIEOFFICE|2.3.4\r\n∞\r\nUniqueID¤" + identity, ReadDeviceFile(host));
    }

    [Fact]
    public void The_identity_is_read_back_and_remade_when_its_file_is_lost()
    {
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
                Assert.Equal(first, DKUtils.DeviceUniqueID);
            }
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
    public void The_random_identity_follows_the_seeded_generator()
    {
        string Make(int seed)
        {
            using var host = new DataHost("", seed: seed);
            DKUtils.InitializeUtilities(false);
            return DKUtils.DeviceUniqueID!;
        }
        Assert.Equal(Make(3), Make(3));
        Assert.NotEqual(Make(3), Make(4));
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
        admob.ShowAdsAdmob(GoogleAdsenseType.Banner, false, true, false, null);
        Assert.Null(admob.bannerView);

        DKUtils.InitializeUtilities(true);
        Assert.Same(admob, EngineObject.FindObjectOfType<AdmobManager>());
        Assert.Single(EngineObject.FindObjectsOfType<AdmobManager>());
        Assert.Same(weapons, DKUtils.DefaultWeapon);
        Assert.Equal("123456", DKUtils.DeviceUniqueID);
        Assert.NotNull(admob.bannerView);
        Assert.True(admob.BannerAdsStatus.MayToShow && admob.IntersAdsStatus.MayToShow);
        Assert.Equal("AdmobManager", admob.GameObject.Name);
    }
}
