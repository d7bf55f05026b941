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
        var anim = floor == null ? null : floor.GameObject.GetComponent<Animator>();
        if (anim != null && anim.Enabled)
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
        MainCanvas.OrNull()?.SetActive(!PlayerHidden);
        ConversationDialogMenu.OrNull()?.SetActive(false);
        CONVERSATIONACTIVE = false;
    }

    /// <summary>The player's body put away by a story (aboard a vehicle for its flight): with nothing to
    /// steer, the play display stays off until a story brings him back.</summary>
    private bool PlayerHidden => MainPlayer != null && !MainPlayer.GameObject.ActiveSelf;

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
        switch (kind)
        {
            case MissionEvent.GotoPoint:
                SendToPoint(tag, parameters);
                break;
            case MissionEvent.FollowMainPlayer:
            case MissionEvent.StayHere:
                FollowOrStay(kind, tag, parameters);
                break;
            case MissionEvent.StopFollow:
                StopFollowing(tag, parameters);
                break;
            case MissionEvent.HideFollow:
                HideFollowers(tag, parameters);
                break;
            case MissionEvent.ActiveObject:
            case MissionEvent.UnactiveObject:
            case MissionEvent.DestroyObject:
                ChangeStoryObjects(kind, tag, parameters);
                break;
            case MissionEvent.Unlock:
                UnlockDoor(tag);
                break;
            case MissionEvent.LastCommand:
                GiveLastCommand(parameters);
                break;
            case MissionEvent.DestroyCharacter:
                DestroyCharacters(tag, parameters);
                break;
            case MissionEvent.GotoGameStory:
                return GoToStory(tag);
            case MissionEvent.MoveTransform:
            case MissionEvent.MoveCharacter:
                foreach (var target in Targets(tag, parameters)) MoveByStory(kind, target);
                break;
            case MissionEvent.SetParasiteOnBody:
                InfectPlayer(tag);
                break;
            case MissionEvent.LoadCharacter:
                LoadStoryCharacters(tag, parameters);
                break;
            case MissionEvent.PlaySound:
                PlayStoryMusic(tag);
                break;
            case MissionEvent.StopSound:
                PlayingOSTMusic(false, null);
                break;
            case MissionEvent.EnemyAutoAttack:
                SetZombieOnTargets(tag, parameters);
                break;
            case MissionEvent.ActiveRagdoll:
                DropToRagdoll(tag);
                break;
            case MissionEvent.FileComplete:
                CompleteFiles(tag, parameters);
                break;
            case MissionEvent.TheEnd:
                ShowTheEnd();
                break;
            case MissionEvent.LoopMessage:
                if (tag is not null && DkControl) DkControl!.SetFollower(LoopHintCommand(tag), null, tag);
                break;
            case MissionEvent.OneMessage:
                if (tag is not null) ShowTextDialog(tag, isShow: true, null, 5f, isTransleting: true, isImportant: true);
                break;
        }
        return true;
    }

    /// <summary>A hint with nothing to say ends the running hint of the same owner keys, for a story that is done
    /// some other way than by the pick-up its hint waits for; any other starts a hint.</summary>
    private static int LoopHintCommand(string tag)
    {
        var fields = tag.Split('|');
        return fields.Length > 2 && string.IsNullOrWhiteSpace(fields[2]) ? 18 : 17;
    }

    /// <summary>The task's own name (when it has one) before its parameters.</summary>
    private static IEnumerable<string> Targets(string? tag, string[] parameters) => tag is null ? parameters : parameters.Prepend(tag);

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
            node = body == null ? null : body.Transform;
        }
        if (node == null) return;
        ListingGameObjectStory(new StoryTriggerAction(node.GameObject.InstanceId, node, parts[0], position, true, kind), false);
    }

    /// <summary>The body of the registered character with the id (exactly).</summary>
    private Player_RagdollManager? RegisteredBody(string id)
    {
        foreach (var entry in AllPlayer)
            if (entry.PlayerID == id && entry.ThePlayer != null) return entry.ThePlayer;
        return null;
    }

    private static NPCBehaviour? NpcOf(Component? who) => who == null ? null : who.GameObject.GetComponent<NPCBehaviour>();

    /// <summary>The character object of that name under the current floor's "ALL_PLAYER".</summary>
    private Transform? FloorCharacter(string name)
    {
        var floor = CurrentFloorObject();
        var all = floor == null ? null : floor.Find("ALL_PLAYER");
        return all == null ? null : all.Find(name.Trim());
    }
}
