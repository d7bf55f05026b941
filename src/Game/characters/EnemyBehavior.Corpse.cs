using Dravik.Ragdoll;

namespace Dravik.Player;

// A dead zombie lies for a while, runs the story its death starts, and is then taken out of the game.
public partial class EnemyBehavior
{
    /// <summary>How long a corpse of class <paramref name="dieTime"/> lies with <paramref name="alive"/> characters in the scene.</summary>
    public static float CorpseSeconds(int dieTime, int alive, bool boss)
    {
        if (boss) return 20f;
        int band = alive < 6 ? 0 : alive < 10 ? 1 : alive < 15 ? 2 : 3;
        return dieTime switch
        {
            0 => new[] { 25f, 15f, 10f, 5f }[band],
            1 => new[] { 15f, 10f, 6f, 3f }[band],
            2 => 1f,
            _ => 4f,
        };
    }

    /// <summary>The corpse routine: wait for the body to come to rest (at most 5 s), count the corpse time,
    /// remove the zombie. The death story starts 2 s after death, or at the removal of a quicker corpse.</summary>
    public IEnumerator CountingToDie()
    {
        int n = gMgr == null ? 0 : gMgr.AllPlayer.Count;
        timeStamp = Time.Now;
        string? story = null;
        float corpse = CorpseSeconds(DieTime, n, me != null && me.myRole == CharacterRole.ZombieBoss);
        if (IsDeath && !string.IsNullOrEmpty(CurrentStory) && me != null && me.isACTOR)
        {
            var key = CurrentStory.Trim().ToUpperInvariant();
            var hit = DieOnStoryList.Find(e => (e.ID ?? "").Trim().ToUpperInvariant() == key);
            if (hit != null) story = hit.DataContent;
        }
        bool counting = false;
        float start = 0f;
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            if (Time.Now - timeStamp >= 2f) RunDeathStory(story);
            if (counting)
            {
                if (Time.Now - start >= corpse)
                {
                    // A corpse removed before its story began still starts it: a mission waiting for
                    // this death must not stall.
                    RunDeathStory(story);
                    DKUtils.StopSound(myVoice);
                    if (gMgr != null)
                        gMgr.ListingPlayers(false, me, "ccDe", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
                    else Destroy(GameObject);
                    yield break;
                }
            }
            else
            {
                var spine = me != null && me.RagdollBones.Count > 0 ? me.RagdollBones[0].TheObject : null;
                var from = spine != null ? spine.Position : Transform.Position + Vector3.UnitY * 0.5f;
                if (Time.Now - timeStamp >= 5f || Physics.Raycast(from, -Vector3.UnitY, 1f, triggers: QueryTriggerInteraction.Ignore, exclude: Transform))
                {
                    counting = true;
                    start = Time.Now;
                }
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    private void RunDeathStory(string? story)
    {
        if (story == null || isHasRun || gMgr == null) return;
        isHasRun = true;
        var key = story.Trim().ToUpperInvariant();
        var found = gMgr.gameStory.Find(s => (s.MissionID ?? "").Trim().ToUpperInvariant() == key);
        if (found == null)
        {
            Log.Warn($"EnemyBehavior: {Name} died into story '{story}', which this scene does not have");
            return;
        }
        gMgr.RunStory(true, found, (Transform?)null, false);
    }
}
