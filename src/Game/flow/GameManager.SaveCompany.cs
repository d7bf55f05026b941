using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// The company section of the save, written and read back: the followers' records in its first block,
// the finished stories of every scene in its second ("player◊mission◊scene" a line).
public partial class GameManager
{
    /// <summary>The followers' records, then the finished stories of this scene and of the others.</summary>
    private string CompanySection(string? merged, ref int count)
    {
        var control = DkControl;
        var c = new SaveWriter();
        var followerLines = new List<string>();
        if (control != null)
        {
            foreach (var f in control.Follower)
            {
                if (f == null) continue;
                count++;
                if (FollowerLine(f!) is { } line) followerLines.Add(line);
            }
        }
        c.Text(string.Join(SaveText.Eol, followerLines));
        if (followerLines.Count > 0) c.EndBlock();
        else c.BlockMark();
        foreach (var story in gameStory)
        {
            count++;
            if (story.MissionComplete) c.Line(string.Join(SaveText.Field, story.PlayerID ?? "", story.MissionID ?? "", story.SceneID ?? ""));
        }
        foreach (var line in OtherScenesFinishedStories(merged)) c.Line(line);
        return c.ToString().TrimEnd();
    }

    /// <summary>The finished-story lines of an older text of this game that name no story of this scene: the
    /// progress made in the other scenes, which this scene's save must carry on (each line once).</summary>
    private IEnumerable<string> OtherScenesFinishedStories(string? older)
    {
        if (string.IsNullOrWhiteSpace(older)) yield break;
        var sections = older.Split(SaveText.Section);
        if (sections.Length < 2) yield break;
        var blocks = sections[1].Split(SaveText.Block);
        if (blocks.Length < 2) yield break;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in SaveText.Lines(blocks[1]))
        {
            var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
            if (f.Length < 3) continue;
            if (FindStory(f) is not null) continue;
            var kept = string.Join(SaveText.Field, f[0], f[1], f[2]);
            if (seen.Add(kept)) yield return kept;
        }
    }

    private static string? FollowerLine(NPCBehaviour follower)
    {
        var body = follower.GetComponent<Player_RagdollManager>();
        if (body == null) return null;
        var t = body.Transform;
        return string.Join(SaveText.Field, body.BaseFloor != null ? body.BaseFloor.Name : "", body.myID ?? "", body.PlayerID ?? "", SaveText.Num(body.Healty),
            SaveText.Vec(t.Position), SaveText.Vec(t.EulerAngles), EnumText.Name(follower.Commando));
    }


    /// <summary>Reads the company section: the finished stories are marked, then each follower comes back and
    /// takes up its order once its body is dressed (up to 120 frames each).</summary>
    private IEnumerator ReadCompanySection(string? company)
    {
        var blocks = string.IsNullOrWhiteSpace(company) ? Array.Empty<string>() : company.Split(SaveText.Block);
        var followerBlock = blocks.Length > 0 ? blocks[0].Trim() : "";
        var storyBlock = blocks.Length > 1 ? blocks[1].Trim() : "";
        foreach (var line in SaveText.Lines(storyBlock))
        {
            var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
            if (f.Length < 3) continue;
            var story = FindStory(f);
            if (story is not null) story.MissionComplete = true;
        }
        if (!isArcade && followerBlock.Length > 0)
        {
            var followers = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in SaveText.Lines(followerBlock))
            {
                if (line.StartsWith("//", StringComparison.Ordinal)) continue;
                // One character follows once: a line saved twice brings back one follower.
                var fields = line.Split(SaveText.Field);
                var id = fields.Length > 1 ? fields[1].Trim() : line;
                if (!followers.Add(id))
                {
                    Log.Warn($"GameManager: the follower '{id}' is saved twice; it comes back once");
                    continue;
                }
                var follower = MakeFollower(line);
                if (follower == null) continue;
                // The body dresses over a few frames; the order waits for it, as an order given to any
                // character does.
                var body = follower.GetComponent<Player_RagdollManager>();
                for (int i = 0; i < 120 && body != null && !body.IsReady; i++) yield return null;
                GiveFollowerBack(follower!, line);
            }
        }
    }

    /// <summary>The story a finished-story line "player◊mission◊scene" (fields trimmed) names, or null.</summary>
    private GameStory? FindStory(string[] f) => gameStory.Find(s => Same(s.PlayerID?.Trim(), f[0]) && Same(s.MissionID, f[1]) && Same(s.SceneID, f[2]));

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private GameObject? MakeFollower(string line)
    {
        var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        if (f.Length < 7 || !PlayerLoader)
        {
            DamagedLine("a follower's line", line);
            return null;
        }
        if (!SaveText.TryVec(f[4], out var position) || !InsideBuilding(position))
        {
            // A friend is never left behind for a damaged number: it comes back beside the player.
            Log.Warn($"GameManager: the saved place '{f[4]}' of the follower '{f[1]}' is not inside the building; it comes back beside the player");
            position = MainPlayer != null ? MainPlayer.Transform.Position + new Vector3(0.8f, 0f, 0f) : Vector3.Zero;
        }
        float yaw = SaveText.TryVec(f[5], out var rot) ? rot.Y % 360f : 0f;
        float health = SavedHealth(f[3], "the follower '" + f[1] + "'");
        var floor = GameFloors.Find(g => g.SceneFloor != null && Same(g.SceneFloor.Name, f[0]))?.SceneFloor;
        if (floor == null) floor = CurrentFloor?.SceneFloor;
        var go = PlayerLoader!.LoadCharacterAssets(f[1], null, isListing: true, position, new Vector3(0, yaw, 0), floor, health, 2.5f, -1, null, null, 1, 1,
            EnemyTask.Idle, null, isSlep: false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite: false, 1, null);
        if (go == null) DamagedLine("the follower '" + f[1] + "'", line);
        return go;
    }

    private void GiveFollowerBack(GameObject go, string line)
    {
        var f = line.Split(SaveText.Field).Select(x => x.Trim()).ToArray();
        var npc = go.GetComponent<NPCBehaviour>();
        var body = go.GetComponent<Player_RagdollManager>();
        if (npc == null || DkControl == null) return;
        EnumText.TryParse<myCommand>(f[6], out var order);
        npc.FollowingPlayer = DkControl;
        var id = body != null ? body.myID : null;
        npc.myGameMission = gameStory.Where(s => s.PlayerID == id).ToList();
        npc.FollowCommand(0, DkControl, null, order, null);
        if (body != null) body.IsReady = true;
        DkControl.SetFollower(1, npc, null);
    }

}
