/*
 * Plays one game through three engines on one data folder: the office, the car park, and the
 * office again. Each engine is disposed before the next starts, so finished stories can pass
 * between them only through what is stored. The car park save has to carry over the office stories
 * it did not run itself, and the last start shows that the office takes them back.
 */
using Dravik.Manager;
using Engine;
using Game.Tests.Content;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.Save;

/// <summary>What a save in one scene keeps of the others.</summary>
public sealed class SaveAcrossScenesTests : IDisposable
{
    private readonly SavePlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_save_in_the_car_park_keeps_the_stories_finished_in_the_office()
    {
        using (var g = _play.Start())
        {
            var m = g.Manager;
            foreach (var id in new[] { "OPENING_DKOFFICE", "M01_WAKE", "DK01_ARRIVE" }) m.gameStory.Find(s => s.MissionID == id)!.MissionComplete = true;
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            g.Host.RunUntil(() => !m.isSaving, 10f, "the office save ends");
        }
        using (var shipped = new ShippedContent(_play.Data.Path))
        {
            // Played on into the car park: its own story done there, then saved there.
            Prefs.DeleteKey("LastSaveScene");
            shipped.Host.LoadScene("CarPark");
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            shipped.Host.RunUntil(() => m.GameIsReady, 10f, "play begins in the car park");
            m.gameStory.Find(s => s.MissionID == "DK01_CARPARK")!.MissionComplete = true;
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            shipped.Host.RunUntil(() => !m.isSaving, 10f, "the car park save ends");
            // The second section's second block lists finished stories, one per line as chapter,
            // mission and place, parted by ◊. The comparison below is ordered: the story of the
            // scene being saved comes first, then the office's three in the order they were
            // carried.
            var finished = SavePlay.ReadSave()!.Split('∞')[1].Split('¤')[1].Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
            Assert.Equal(new[] { "DK01◊DK01_CARPARK◊CarPark.CarPark_P1", "DK01◊OPENING_DKOFFICE◊DKOffice.Floor1_Lobby", "DK01◊M01_WAKE◊DKOffice.Floor1_Lobby",
                "DK01◊DK01_ARRIVE◊DKOffice.Floor1_Lobby" }, finished);
        }
        using (var g = new GameSceneHost(untilReady: false, dataDir: _play.Data.Path, withOpening: true))
        {
            // Back in the office (the car park's save would send the game there): the opening is not played again.
            Prefs.DeleteKey("LastSaveScene");
            var m = g.Manager;
            // The opening is enabled for this start, so the missing VideoPlayer below comes from
            // the loaded story state and not from the fixture's settings.
            g.Host.RunUntil(() => m.GameIsReady, 10f, "play begins in the office");
            Assert.True(m.gameStory.Find(s => s.MissionID == "M01_WAKE")!.MissionComplete);
            Assert.Null(GameObject.Find("VideoPlayer"));
        }
    }
}
