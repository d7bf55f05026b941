using Dravik.Controller;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script DoorRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/DoorRun.input</c> plays it: the player walks to
/// the locked security door, is refused, gets its key and opens it.
/// </summary>
public sealed class DoorRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dk-door-run", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void In_the_scripted_run_the_locked_door_refuses_the_player_until_the_key_is_in_the_bag()
    {
        var options = new EngineOptions { DataDirectory = _data, Seed = 3, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content not found"));
        using var host = new HeadlessHost(options);
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(host.Engine);
        PlayControls.Install(host.Engine);
        var script = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "DoorRun.input");
        host.Script = InputScript.Parse(File.ReadAllText(script));
        host.LoadScene("DKOffice");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        var door = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        string Message() => m.DialogText!.GetComponentInChildren<Text>(true)!.Value;

        host.RunFrames(300);
        Assert.Same(door, m.MainPlayer!.GetComponent<DKPlayerControl>()!.OnKey);
        Assert.True(door.Locked);
        Assert.False(door.OpenOrder);
        Assert.Equal(Dravik.DKUtils.Translate("KEYNOTMATCH", false), Message());

        m.MainPlayer!.GetComponent<DKPlayerControl>()!.ItemsOnBag.Add(new ItemInfo(ItemTipe.Key, "KEY_SECURITY", 1, "KEY_SECURITY", 1, 0.1f, 0f,
            ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor1_Lobby.KEY1", null, reusage: false));
        host.RunFrames(60);
        Assert.False(door.Locked);
        Assert.True(door.OpenOrder);
        host.RunUntil(() => door.isOpen, 8f, "the security door stands open");
    }
}
