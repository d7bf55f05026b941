/*
 * Starts a save, lets its progress show for a few frames and then disturbs it, either with an
 * event that stops the manager's tasks or with another save. The tests add a distinct number of
 * rounds to the storage box before saving and look for that number in the stored text, which shows
 * which state of the game was written. They also check that the save has ended and that its panel
 * is closed.
 */
using Dravik;
using Dravik.Manager;
using Game.Tests.Flow;

namespace Game.Tests.Flow.Save;

/// <summary>A save that starts ends, whatever stops the manager's tasks while its progress shows: the text is
/// on disk, the panel closes and the game goes on (or restarts) as the stopper wants.</summary>
public sealed class SaveInterruptTests : IDisposable
{
    private readonly SavePlay _play = new();

    public void Dispose() => _play.Dispose();

    [Theory]
    [InlineData("story start")]
    [InlineData("conversation end")]
    [InlineData("death")]
    public void A_save_cut_short_by_the_managers_stop_is_written_and_its_panel_closes(string stopper)
    {
        using (var g = _play.Start())
        {
            var m = g.Manager;
            var arrive = m.gameStory.Find(s => s.MissionID == "DK01_ARRIVE")!;
            // There must be a conversation to end, so it is started before the save and confirmed
            // as running.
            if (stopper == "conversation end")
            {
                m.RunStory(true, arrive, (string?)null, false);
                g.Host.RunFrames(5);
                Assert.True(m.CONVERSATIONACTIVE, "the arrival's conversation runs");
            }
            // The 33 rounds are a marker: the save writes them as the family and the count, which
            // the check for Handgun◊33 finds.
            m.DkControl!.GetComponent<Dravik.Weapon.Item.WeaponBehavior>()!.myBullet.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 33));
            m.SaveGame(null, isSaveToData: true, isEnding: false);
            Assert.True(m.SaveMenu!.ActiveSelf, "the save shows its progress");
            // Ten frames bring the save into its progress display, so the stop below lands in the
            // middle of it.
            g.Host.RunFrames(10);
            switch (stopper)
            {
                case "story start":
                    m.RunStory(true, arrive, (string?)null, false);
                    break;
                case "conversation end":
                    m.ConversationRunning(false);
                    break;
                default:
                    m.HitMe(isPlayerDeath: true, isMain: true, isEnd: false, isQuitGame: 0);
                    break;
            }
            // Two frames are far fewer than the progress would take, so the save must be finished
            // by the stop itself.
            g.Host.RunFrames(2);
            Assert.False(m.isSaving, "the save has ended");
            Assert.False(m.SaveMenu.ActiveSelf, "its panel is closed");
            Assert.True(m.LastSaveStored);
            if (stopper == "death") Assert.False(m.MainCanvas!.ActiveSelf, "the blood screen keeps the play display hidden");
            Assert.Contains("Handgun◊33", SavePlay.ReadSave());
            // Nothing later brings the panel back.
            g.Host.RunFrames(120);
            Assert.False(m.SaveMenu.ActiveSelf);
        }
    }

    [Fact]
    public void A_second_save_while_the_first_shows_its_progress_shows_its_own_and_stores_the_later_game()
    {
        using var g = _play.Start();
        var m = g.Manager;
        var box = m.DkControl!.GetComponent<Dravik.Weapon.Item.WeaponBehavior>()!.myBullet;
        box.Add(new BulletItem("HANDGUN.AMMO", WeaponCategory.Handgun, 0, 33));
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        g.Host.RunFrames(10);
        // These rounds arrive after the first save has begun, so finding 44 in the file proves
        // that the second save's text was stored last.
        box.Add(new BulletItem("RIFLE.AMMO", WeaponCategory.LongRifle, 0, 44));
        m.SaveGame(null, isSaveToData: true, isEnding: false);
        // The first save's end must not close the panel or bring back the play display while the
        // second is still running.
        Assert.True(m.isSaving && m.SaveMenu!.ActiveSelf && !m.MainCanvas!.ActiveSelf, "the second save shows its progress");
        g.Host.RunUntil(() => !m.isSaving, 10f, "the second save ends");
        Assert.False(m.SaveMenu.ActiveSelf);
        Assert.True(m.MainCanvas.ActiveSelf);
        Assert.Contains("LongRifle◊44", SavePlay.ReadSave());
    }
}
