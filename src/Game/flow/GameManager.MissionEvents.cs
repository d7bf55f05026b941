using Dravik.GameKey;
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// The mission events: what the after-end tasks of a story that ended do to the world.
public partial class GameManager
{
    /// <summary>Runs the after-end tasks of the current story in order, once its floor animation has stopped.</summary>
    public void CheckAfterMission()
    {
        var floor = CurrentFloorObject();
        var anim = floor == null ? null : floor!.GameObject.GetComponent<Animator>();
        if (anim != null && anim!.Enabled)
        {
            StartRoutine(Waitingtime("WAITING_TO_ANIMATION", 0f));
            return;
        }
        var story = CurrentGameStory;
        if (story is null)
        {
            CloseMission(null);
            return;
        }
        var note = DKUtils.Translate(story.MissionID, false);
        if (!string.IsNullOrWhiteSpace(note)) AddFilesAndNotif(story.MissionID!, story.PlayerID ?? "", false, -1);
        PlayerControl(16);

        for (int i = 0; ; i++)
        {
            // Read afresh: a task may change the current story.
            story = CurrentGameStory;
            if (story is null)
            {
                CloseMission(null);
                return;
            }
            var tasks = story.AfterEnd;
            if (tasks is null || i >= tasks.Count) break;
            var task = tasks[i];
            var tag = string.IsNullOrEmpty(task.DestinationTag) ? null : task.DestinationTag.Trim();
            if (task.GameEvent == MissionEvent.PlayerAnimation)
            {
                if (tag is not null) RunStory(true, null, tag, false);
                else PlayerControl(3);
                return;
            }
            if (task.PlayerInterAction is null) continue;
            if (!RunTask(task.GameEvent, tag, task.PlayerInterAction)) return;
        }
        CloseMission(story);
    }

    private void CloseMission(GameStory? story)
    {
        if (story is not null && story.CanSkip) MarkSeen(story);
        PlayerControl(3);
        MainCanvas.OrNull()?.SetActive(true);
        ConversationDialogMenu.OrNull()?.SetActive(false);
        CONVERSATIONACTIVE = false;
    }

    private static void MarkSeen(GameStory story)
    {
        story.MissionComplete = true;
        try
        {
            DKUtils.SaveJsonSetting(true, -1f, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, story.MissionID, -1f, -1f, -1);
        }
        catch (IOException e)
        {
            Log.Warn($"GameManager: the seen story '{story.MissionID}' could not be written to the settings: {e.Message}");
        }
    }

    /// <summary>One task; false when the interpretation stops here (the next story takes over).</summary>
    private bool RunTask(MissionEvent kind, string? tag, string[] parameters)
    {
        IEnumerable<string> Targets() => tag is null ? parameters : parameters.Prepend(tag);
        switch (kind)
        {
            case MissionEvent.GotoPoint:
            {
                var destination = tag is null ? null : ResolvePath(tag, true);
                if (destination == null)
                {
                    Log.Warn($"GameManager: the destination '{tag}' of a story is not in this scene");
                    break;
                }
                foreach (var p in parameters)
                {
                    var id = p.Split('#')[0].Split('|')[0].Trim();
                    var npc = NpcOf(RegisteredBody(id));
                    if (npc != null) npc!.FollowCommand(6, null, p.Trim(), myCommand.Free, destination!.GameObject);
                }
                break;
            }
            case MissionEvent.FollowMainPlayer:
            case MissionEvent.StayHere:
            {
                if (tag is not null) TutorialCheck("Tut_Command", false);
                foreach (var name in Targets())
                {
                    var npc = NpcOf(FloorCharacter(name));
                    if (npc == null) continue;
                    ListingPlayers(true, npc!.GetComponent<Player_RagdollManager>(), null, MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, null, null);
                    if (kind == MissionEvent.FollowMainPlayer)
                    {
                        if (DkControl) DkControl!.SetFollower(1, npc, null);
                        npc.FollowCommand(1, DkControl, null, myCommand.Free, null);
                    }
                    else npc.FollowCommand(3, DkControl, null, myCommand.Free, null);
                }
                break;
            }
            case MissionEvent.StopFollow:
                foreach (var id in Targets())
                {
                    var npc = NpcOf(RegisteredBody(id));
                    if (npc != null) npc!.FollowCommand(3, DkControl, null, myCommand.Free, null);
                    if (DkControl) DkControl!.SetFollower(0, npc, null);
                }
                break;
            case MissionEvent.HideFollow:
                foreach (var id in Targets())
                {
                    var npc = NpcOf(RegisteredBody(id));
                    if (DkControl) DkControl!.SetFollower(7, npc, null);
                }
                break;
            case MissionEvent.ActiveObject:
            case MissionEvent.UnactiveObject:
            case MissionEvent.DestroyObject:
                foreach (var path in Targets())
                {
                    var node = ResolvePath(path, true);
                    if (node == null)
                    {
                        Log.Warn($"GameManager: the story object '{path}' is not in this scene");
                        continue;
                    }
                    // A story's destruction is a real one: recorded under the object's path so that a load removes it again.
                    ListingGameObjectStory(new StoryTriggerAction(node!.GameObject.InstanceId, node, path.Trim(), null, false, kind), false);
                }
                break;
            case MissionEvent.Unlock:
            {
                if (tag is null) break;
                var parts = tag.Split('|');
                var doorNode = ResolvePath(parts[0], true);
                var door = doorNode == null ? null : doorNode!.GameObject.GetComponent<GameKeyManager>();
                bool open = parts.Length > 1 && parts[1].Trim() == "True";
                if (door != null) door!.OpentheDoor(true, open, !open, 0f, false);
                else Log.Warn($"GameManager: no door at '{parts[0]}' to unlock");
                break;
            }
            case MissionEvent.LastCommand:
                foreach (var name in parameters)
                {
                    var npc = NpcOf(FloorCharacter(name));
                    if (npc != null) npc!.FollowCommand(8, npc.FollowingPlayer, null, myCommand.Free, null);
                }
                break;
            case MissionEvent.DestroyCharacter:
                foreach (var id in Targets())
                {
                    var body = RegisteredBody(id);
                    if (body == null) continue;
                    var npc = body!.GetComponent<NPCBehaviour>();
                    if (DkControl) DkControl!.SetFollower(0, npc, null);
                    ListingGameObjectStory(new StoryTriggerAction(body.GameObject.InstanceId, body.Transform, id, null, false, MissionEvent.DestroyCharacter), false);
                }
                break;
            case MissionEvent.GotoGameStory:
            {
                var done = CurrentGameStory;
                if (done is not null)
                {
                    done.MissionComplete = true;
                    if (done.CanSkip) MarkSeen(done);
                }
                CONVERSATIONACTIVE = false;
                var wanted = (tag ?? "").ToUpperInvariant();
                CurrentGameStory = gameStory.Find(s => (s.MissionID ?? "").ToUpperInvariant() == wanted);
                if (CurrentGameStory is null)
                {
                    // A chain to nowhere ends the list: control and display come back.
                    Log.Warn($"GameManager: the next story '{tag}' is not in this scene");
                    CloseMission(null);
                    return false;
                }
                StartRoutine(Waitingtime("RUNSTORY", 1.5f));
                return false;
            }
            case MissionEvent.MoveTransform:
            case MissionEvent.MoveCharacter:
                foreach (var target in Targets()) MoveByStory(kind, target);
                break;
            case MissionEvent.SetParasiteOnBody:
            {
                if (tag is null || !MainPlayer) break;
                var parts = tag.Split('|');
                if (parts.Length < 2 || !float.TryParse(parts[1].Trim(), NumberStyles.Float, ff, out var level))
                {
                    Log.Warn($"GameManager: the parasite task '{tag}' has no level");
                    break;
                }
                MainPlayer!.SetMyImpact(5, Vector3.Zero, level, 0f, 0f, 0f, parts.Length > 2 ? parts[2].Trim() : null);
                break;
            }
            case MissionEvent.LoadCharacter:
                foreach (var target in Targets())
                {
                    var parts = target.Split('#');
                    ListingGameObjectStory(new StoryTriggerAction(0, null, parts[0], parts.Length > 1 ? parts[1] : null, true, MissionEvent.LoadCharacter), false);
                }
                break;
            case MissionEvent.PlaySound:
            {
                if (tag is null) break;
                var parts = tag.Split('|');
                bool replace = parts.Length < 2 || parts[1].Trim() == "True" || string.IsNullOrEmpty(OSTPlayMusic);
                if (replace) PlayingOSTMusic(true, parts[0].Trim());
                break;
            }
            case MissionEvent.StopSound:
                PlayingOSTMusic(false, null);
                break;
            case MissionEvent.EnemyAutoAttack:
            {
                if (tag is null) break;
                var pair = tag.Split('>');
                var attacker = RegisteredBody(pair[0]);
                if (attacker == null) break;
                var targets = new List<string>();
                if (pair.Length > 1) targets.Add(pair[1]);
                foreach (var p in parameters)
                {
                    var split = p.Split('>');
                    if (split.Length > 1) targets.Add(split[1]);
                }
                foreach (var id in targets)
                {
                    var victim = RegisteredBody(id);
                    if (victim == null) continue;
                    attacker!.AttackPlayer = victim;
                    var zombie = attacker.GetComponent<EnemyBehavior>();
                    if (zombie != null) zombie!.myTask = EnemyTask.Attack;
                }
                break;
            }
            case MissionEvent.ActiveRagdoll:
            {
                if (tag is null) break;
                var parts = tag.Split('|');
                int type = 2;
                if (parts.Length > 1 && !int.TryParse(parts[1].Trim(), NumberStyles.Integer, ff, out type)) type = 2;
                var body = RegisteredBody(parts[0].Trim());
                if (body != null) body!.ActivateRagdoll(type);
                break;
            }
            case MissionEvent.FileComplete:
                foreach (var id in Targets())
                    SetItemInfoToBehaviour(null, new ItemInfo(ItemTipe.None, id, 1, null, 0, 0f, 0f, ItemCategory.AllCategory, WeaponTipe.None, null, null, false), true);
                break;
            case MissionEvent.TheEnd:
                TheENDGame = true;
                if (ImgFadeScreen)
                {
                    ImgFadeScreen!.Color = new Color(0f, 0f, 0f, 1f);
                    ImgFadeScreen.GameObject.SetActive(true);
                }
                // A build without the end title keeps the black screen.
                if (Resources.Load<GameObject>("UI/EndGameTitle") == null) Log.Warn("GameManager: no end title in this build");
                else LoadGameObject("UI/EndGameTitle", CanvasControl.OrNull()?.Transform, Vector3.Zero, Vector3.Zero, "THEEND", true);
                break;
            case MissionEvent.LoopMessage:
                if (tag is not null && DkControl) DkControl!.SetFollower(17, null, tag);
                break;
            case MissionEvent.OneMessage:
                if (tag is not null) ShowTextDialog(tag, isShow: true, null, 5f, isTransleting: true, isImportant: true);
                break;
        }
        return true;
    }

    private void MoveByStory(MissionEvent kind, string target)
    {
        var parts = target.Split('|');
        if (parts.Length < 7)
        {
            if (parts.Length >= 2) Log.Warn($"GameManager: the move '{target}' needs a position and a rotation");
            return;
        }
        var position = string.Join("|", parts, 1, 6) + (parts.Length >= 8 ? "|" + parts[7] : "");
        Transform? node;
        if (kind == MissionEvent.MoveTransform)
        {
            string? path = parts[0];
            node = GetSetLinktToObjet(true, ref path, null, true);
            parts[0] = path ?? "";
        }
        else
        {
            var body = RegisteredBody(parts[0]);
            node = body == null ? null : body!.Transform;
        }
        if (node == null) return;
        ListingGameObjectStory(new StoryTriggerAction(node!.GameObject.InstanceId, node, parts[0], position, true, kind), false);
    }

    /// <summary>The body of the registered character with the id (exactly).</summary>
    private Player_RagdollManager? RegisteredBody(string id)
    {
        foreach (var entry in AllPlayer)
            if (entry.PlayerID == id && entry.ThePlayer != null) return entry.ThePlayer;
        return null;
    }

    private static NPCBehaviour? NpcOf(Component? who) => who == null ? null : who!.GameObject.GetComponent<NPCBehaviour>();

    /// <summary>The character object of that name under the current floor's "ALL_PLAYER".</summary>
    private Transform? FloorCharacter(string name)
    {
        var floor = CurrentFloorObject();
        var all = floor == null ? null : floor!.Find("ALL_PLAYER");
        return all == null ? null : all!.Find(name.Trim());
    }
}
