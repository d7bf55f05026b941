using Dravik.GameKey;
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// What each kind of story task does.
public partial class GameManager
{
    /// <summary>Sends the listed characters to the story's destination.</summary>
    private void SendToPoint(string? tag, string[] parameters)
    {
        var destination = tag is null ? null : ResolvePath(tag, true);
        if (destination == null)
        {
            Log.Warn($"GameManager: the destination '{tag}' of a story is not in this scene");
            return;
        }
        foreach (var p in parameters)
        {
            var id = p.Split('#')[0].Split('|')[0].Trim();
            var npc = NpcOf(RegisteredBody(id));
            if (npc != null) npc.FollowCommand(6, null, p.Trim(), myCommand.Free, destination.GameObject);
        }
    }

    /// <summary>The listed characters follow the player, or stay where they are.</summary>
    private void FollowOrStay(MissionEvent kind, string? tag, string[] parameters)
    {
        if (tag is not null) TutorialCheck("Tut_Command", false);
        foreach (var name in Targets(tag, parameters))
        {
            var npc = NpcOf(FloorCharacter(name));
            if (npc == null) continue;
            ListingPlayers(true, npc.GetComponent<Player_RagdollManager>(), null, MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, null, null);
            if (kind == MissionEvent.FollowMainPlayer)
            {
                if (DkControl) DkControl!.SetFollower(1, npc, null);
                npc.FollowCommand(1, DkControl, null, myCommand.Free, null);
            }
            else npc.FollowCommand(3, DkControl, null, myCommand.Free, null);
        }
    }

    /// <summary>The listed followers stop following and stay.</summary>
    private void StopFollowing(string? tag, string[] parameters)
    {
        foreach (var id in Targets(tag, parameters))
        {
            var npc = NpcOf(RegisteredBody(id));
            if (npc != null) npc.FollowCommand(3, DkControl, null, myCommand.Free, null);
            if (DkControl) DkControl!.SetFollower(0, npc, null);
        }
    }

    /// <summary>Hides the order button of the listed followers.</summary>
    private void HideFollowers(string? tag, string[] parameters)
    {
        foreach (var id in Targets(tag, parameters))
        {
            var npc = NpcOf(RegisteredBody(id));
            if (DkControl) DkControl!.SetFollower(7, npc, null);
        }
    }

    /// <summary>Shows, hides or destroys the listed objects, recorded for the save.</summary>
    private void ChangeStoryObjects(MissionEvent kind, string? tag, string[] parameters)
    {
        foreach (var path in Targets(tag, parameters))
        {
            var node = ResolvePath(path, true);
            if (node == null)
            {
                Log.Warn($"GameManager: the story object '{path}' is not in this scene");
                continue;
            }
            // A story's destruction is a real one: recorded under the object's path so that a load removes it again.
            ListingGameObjectStory(new StoryTriggerAction(node.GameObject.InstanceId, node, path.Trim(), null, false, kind), false);
        }
    }

    /// <summary>Unlocks a door, opening it when the task says "True".</summary>
    private void UnlockDoor(string? tag)
    {
        if (tag is null) return;
        var parts = tag.Split('|');
        var doorNode = ResolvePath(parts[0], true);
        var door = doorNode == null ? null : doorNode.GameObject.GetComponent<GameKeyManager>();
        bool open = parts.Length > 1 && parts[1].Trim() == "True";
        if (door != null) door.OpentheDoor(true, open, !open, 0f, false);
        else Log.Warn($"GameManager: no door at '{parts[0]}' to unlock");
    }

    /// <summary>The listed characters go back to the order they had before the story took them.</summary>
    private void GiveLastCommand(string[] parameters)
    {
        foreach (var name in parameters)
        {
            var npc = NpcOf(FloorCharacter(name));
            if (npc != null) npc.FollowCommand(8, npc.FollowingPlayer, null, myCommand.Free, null);
        }
    }

    /// <summary>Takes the listed characters out of the game, recorded for the save.</summary>
    private void DestroyCharacters(string? tag, string[] parameters)
    {
        foreach (var id in Targets(tag, parameters))
        {
            var body = RegisteredBody(id);
            if (body == null) continue;
            var npc = body.GetComponent<NPCBehaviour>();
            if (DkControl) DkControl!.SetFollower(0, npc, null);
            ListingGameObjectStory(new StoryTriggerAction(body.GameObject.InstanceId, body.Transform, id, null, false, MissionEvent.DestroyCharacter), false);
        }
    }

    /// <summary>Ends the current story and starts the one named; false: the interpretation stops here.</summary>
    private bool GoToStory(string? tag)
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

    /// <summary>Puts a parasite of the given level (and kind) on the player.</summary>
    private void InfectPlayer(string? tag)
    {
        if (tag is null || !MainPlayer) return;
        var parts = tag.Split('|');
        if (parts.Length < 2 || !float.TryParse(parts[1].Trim(), NumberStyles.Float, ff, out var level))
        {
            Log.Warn($"GameManager: the parasite task '{tag}' has no level");
            return;
        }
        MainPlayer!.SetMyImpact(5, Vector3.Zero, level, 0f, 0f, 0f, parts.Length > 2 ? parts[2].Trim() : null);
    }

    /// <summary>Makes the listed characters, recorded for the save.</summary>
    private void LoadStoryCharacters(string? tag, string[] parameters)
    {
        foreach (var target in Targets(tag, parameters))
        {
            var parts = target.Split('#');
            ListingGameObjectStory(new StoryTriggerAction(0, null, parts[0], parts.Length > 1 ? parts[1] : null, true, MissionEvent.LoadCharacter), false);
        }
    }

    /// <summary>Plays a music, replacing the one playing unless the task says otherwise.</summary>
    private void PlayStoryMusic(string? tag)
    {
        if (tag is null) return;
        var parts = tag.Split('|');
        bool replace = parts.Length < 2 || parts[1].Trim() == "True" || string.IsNullOrEmpty(OSTPlayMusic);
        if (replace) PlayingOSTMusic(true, parts[0].Trim());
    }

    /// <summary>Sends a zombie at the listed targets.</summary>
    private void SetZombieOnTargets(string? tag, string[] parameters)
    {
        if (tag is null) return;
        var pair = tag.Split('>');
        var attacker = RegisteredBody(pair[0]);
        if (attacker == null) return;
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
            attacker.AttackPlayer = victim;
            var zombie = attacker.GetComponent<EnemyBehavior>();
            if (zombie != null) zombie.myTask = EnemyTask.Attack;
        }
    }

    /// <summary>Drops a character into its ragdoll of the given kind.</summary>
    private void DropToRagdoll(string? tag)
    {
        if (tag is null) return;
        var parts = tag.Split('|');
        int type = 2;
        if (parts.Length > 1 && !int.TryParse(parts[1].Trim(), NumberStyles.Integer, ff, out type)) type = 2;
        var body = RegisteredBody(parts[0].Trim());
        if (body != null) body.ActivateRagdoll(type);
    }

    /// <summary>Marks the listed files as found.</summary>
    private void CompleteFiles(string? tag, string[] parameters)
    {
        foreach (var id in Targets(tag, parameters))
            SetItemInfoToBehaviour(null, new ItemInfo(ItemTipe.None, id, 1, null, 0, 0f, 0f, ItemCategory.AllCategory, WeaponTipe.None, null, null, false), true);
    }

    /// <summary>Blacks the screen out and shows the end title.</summary>
    private void ShowTheEnd()
    {
        TheENDGame = true;
        if (ImgFadeScreen)
        {
            ImgFadeScreen!.Color = new Color(0f, 0f, 0f, 1f);
            ImgFadeScreen.GameObject.SetActive(true);
        }
        // A build without the end title keeps the black screen.
        if (Resources.Load<GameObject>("UI/EndGameTitle") == null) Log.Warn("GameManager: no end title in this build");
        else LoadGameObject("UI/EndGameTitle", CanvasControl.OrNull()?.Transform, Vector3.Zero, Vector3.Zero, "THEEND", true);
    }
}
