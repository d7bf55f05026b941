/*
 * Carries out changes that stories make to scene objects and keeps the list of records that
 * describes them. ListingGameObjectStory is the way in: it looks up the record by object id, adds
 * one for scenery when needed, then applies the action itself or through the destroy, move and
 * load helpers, which also update the records. SetAnimationAttribut works beside it on
 * CurrentGameStory, casting or releasing the actors named in the mission description. An actor it
 * has to create goes back through ListingGameObjectStory, so that it gets a load record like other
 * story characters.
 */
using Dravik.GameKey;
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// Story-made changes to scene objects, applied and recorded in one place so that a save can replay them,
// and the casting and release of the characters of a floor animation.
public partial class GameManager
{
    /// <summary>Story-made object changes, one record per changed object, saved and replayed.</summary>
    public List<StoryTriggerAction> GameObjectStory = new();

    /// <summary>Applies and records the change <paramref name="NTS"/>; with <paramref name="isListingDoor"/> records a
    /// door state in <see cref="AllOpenDoors"/> instead.</summary>
    public void ListingGameObjectStory(StoryTriggerAction NTS, bool isListingDoor)
    {
        // Door states are kept by id text alone, so this branch touches no scene object and never
        // reaches GameObjectStory.
        if (isListingDoor)
        {
            var id = (NTS.StrTransform ?? "").Trim();
            var entry = AllOpenDoors.Find(d => (d.ID ?? "").ToUpperInvariant() == id.ToUpperInvariant());
            if (entry is null) AllOpenDoors.Add(new DoubleString(id, NTS.PosRotParent, false, null));
            else
            {
                // The id matched without case, so the newest spelling replaces the stored one
                // along with the state.
                entry.ID = id;
                entry.CharGroup = NTS.PosRotParent;
            }
            return;
        }
        // Id 0 is "no object yet": it never matches, or every character loaded after one such record would be
        // taken for an existing one and never appear.
        var existing = NTS.ObjectID == 0 ? null : GameObjectStory.Find(r => r.ObjectID == NTS.ObjectID);
        var node = NTS.TransformObject;
        // A missing node counts as scenery, so a change whose object could not be resolved is
        // still recorded. Characters are kept out of the general record below.
        bool scenery = node == null || !IsCharacter(node!);
        // The excluded actions manage the list themselves: destroying an object writes its own
        // record, loading a character records the one actually made, moving a character rewrites
        // its load record, and destroying or unloading a character only removes a record.
        if (existing is null && scenery && NTS.Action is not (MissionEvent.None or MissionEvent.DestroyObject or MissionEvent.DestroyCharacter
                or MissionEvent.LoadCharacter or MissionEvent.UnloadCharacter or MissionEvent.MoveCharacter))
            GameObjectStory.Add(new StoryTriggerAction(NTS.ObjectID, NTS.TransformObject, NTS.StrTransform, NTS.PosRotParent, NTS.isActive, NTS.Action));

        switch (NTS.Action)
        {
            case MissionEvent.ActiveObject:
            case MissionEvent.UnactiveObject:
            {
                bool on = NTS.Action == MissionEvent.ActiveObject;
                NTS.isActive = on;
                // The record is updated in place, so switching an object on and then off leaves a
                // single record that says off.
                if (existing is not null)
                {
                    existing.isActive = on;
                    existing.Action = NTS.Action;
                }
                if (node != null) node.GameObject.SetActive(on);
                break;
            }
            case MissionEvent.DestroyObject:
                DestroyByStory(NTS, existing);
                break;
            case MissionEvent.LoadObject:
                // Nothing is created here; a first request was already recorded above, and a
                // repeated one only refreshes that record.
                if (existing is not null)
                {
                    existing.TransformObject = NTS.TransformObject;
                    existing.StrTransform = NTS.StrTransform;
                    existing.PosRotParent = NTS.PosRotParent;
                    existing.isActive = NTS.isActive;
                }
                break;
            case MissionEvent.GenerateNumber:
            {
                // For this action PosRotParent carries the door code, not a place. A recorded
                // object takes precedence over the one in the request, and an object without a
                // GameKeyManager is left alone.
                Transform? holder = node;
                if (existing is not null)
                {
                    existing.StrTransform = NTS.StrTransform;
                    existing.PosRotParent = NTS.PosRotParent;
                    holder = existing.TransformObject;
                }
                var door = holder == null ? null : holder.GameObject.GetComponent<GameKeyManager>();
                if (door != null) door.TheCode = NTS.PosRotParent;
                break;
            }
            case MissionEvent.DestroyCharacter:
            {
                // The recorded object is tried first; failing that, the first AllPlayer entry
                // whose PlayerID equals StrTransform exactly and whose body still exists. If
                // neither gives a body, only the record is dropped.
                var body = existing is not null && existing.TransformObject != null ? existing.TransformObject.GameObject.GetComponent<Player_RagdollManager>() : null;
                if (body == null)
                {
                    var entry = AllPlayer.Find(e => e.PlayerID == NTS.StrTransform && e.ThePlayer != null);
                    body = entry?.ThePlayer;
                }
                if (body != null) ListingPlayers(false, body, null, MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
                if (existing is not null) GameObjectStory.Remove(existing);
                break;
            }
            // Only the record is forgotten; the character itself is not touched here.
            case MissionEvent.UnloadCharacter:
                if (existing is not null) GameObjectStory.Remove(existing);
                break;
            case MissionEvent.MoveTransform:
            case MissionEvent.MoveCharacter:
                MoveRecorded(NTS, existing, scenery);
                break;
            case MissionEvent.LoadCharacter:
                // A request whose object id already has a record is ignored. One with id 0 always
                // goes on, and LoadStoryCharacter then looks for a living character by name.
                if (existing is null) LoadStoryCharacter(NTS);
                break;
        }
    }

    /// <summary>
    /// The tag decides, in any letter case, not the components on the object.
    /// </summary>
    private static bool IsCharacter(Transform node)
    {
        var tag = node.GameObject.Tag.ToUpperInvariant();
        return tag is "PLAYER" or "ZOMBIE";
    }

    private void DestroyByStory(StoryTriggerAction NTS, StoryTriggerAction? existing)
    {
        var node = NTS.TransformObject;
        // True for exactly two parts ending in RES: "Lamp|res" passes, while "Lamp" and
        // "A|Lamp|RES" do not.
        static bool Created(string? text)
        {
            if (text is null) return false;
            var parts = text.Split('|');
            return parts.Length == 2 && parts[1].Trim().ToUpperInvariant() == "RES";
        }
        bool removal = Created(NTS.StrTransform) || (node != null && Created(node.Name));
        if (removal)
        {
            // An object that exists only because of a recorded creation: forgetting the creation is enough to keep it
            // gone; the caller (a pick-up) removes it.
            if (existing is not null) GameObjectStory.Remove(existing);
            else if (node != null) Destroy(node.GameObject);
            return;
        }
        string? path = null;
        // The path has to be taken while the object still exists, before the Destroy at the end.
        // If none comes back, the text already in the record or request is kept.
        if (node != null) GetSetLinktToObjet(false, ref path, node, false);
        if (existing is not null)
        {
            // The earlier change is replaced rather than joined by a second record, because what
            // was done to an object no longer matters once it is gone.
            existing.Action = MissionEvent.DestroyObject;
            if (path is not null) existing.StrTransform = path;
        }
        else
        {
            GameObjectStory.Add(new StoryTriggerAction(NTS.ObjectID, node, path ?? NTS.StrTransform, NTS.PosRotParent, NTS.isActive, MissionEvent.DestroyObject));
        }
        // A destruction is carried out now, not only after the next load.
        if (node != null) Destroy(node.GameObject);
    }

    private void MoveRecorded(StoryTriggerAction NTS, StoryTriggerAction? existing, bool scenery)
    {
        // Scenery is moved through its recorded object, which also covers a request that carries
        // no object. A character is moved through the request's own object even when a record
        // exists.
        bool useRecord = existing is not null && scenery;
        var target = useRecord ? existing!.TransformObject : NTS.TransformObject;
        if (target == null) return;
        var agent = target.GameObject.GetComponent<NavMeshAgent>();
        // The agent is off while the transform is written, since an active one steers the position
        // itself. Both ways out below switch it on again.
        if (agent != null) agent.Enabled = false;
        var parts = (NTS.PosRotParent ?? "").Split('|');
        if (parts.Length < 6 || !TryNumbers(parts, 6, out var n))
        {
            Log.Warn($"GameManager: the move of '{NTS.StrTransform}' has no position '{NTS.PosRotParent}'");
            if (agent != null) agent.Enabled = true;
            return;
        }
        var position = new Vector3(n[0], n[1], n[2]);
        var rotation = MathX.Euler(n[3], n[4], n[5]);
        // Six parts are a world placement, as in "1|0|2|0|90|0": position (1, 0, 2), turned 90
        // degrees about Y. A seventh part makes the same numbers relative to the parent; only its
        // presence counts, its text is not read.
        if (parts.Length < 7)
        {
            target.Position = position;
            target.Rotation = rotation;
        }
        else
        {
            target.LocalPosition = position;
            target.LocalRotation = rotation;
        }
        if (useRecord)
        {
            existing!.StrTransform = NTS.StrTransform;
            existing.PosRotParent = NTS.PosRotParent;
        }
        // A moved character must come back at its new place, so its load record, found by
        // transform and not by object id, is rewritten.
        if (NTS.Action == MissionEvent.MoveCharacter && NTS.TransformObject != null)
        {
            var load = GameObjectStory.Find(r => r.Action == MissionEvent.LoadCharacter && r.TransformObject != null && r.TransformObject == NTS.TransformObject);
            if (load is not null)
            {
                // The world position is read back from the transform, so a local move is stored in
                // world terms too. Only the yaw is kept: a character at (1, 0, 2) with yaw 90
                // gives "1|0|2|0|90|0".
                var p = NTS.TransformObject.Position;
                float yaw = NTS.TransformObject.EulerAngles.Y;
                load.PosRotParent = string.Join("|", p.X.ToString(ff), p.Y.ToString(ff), p.Z.ToString(ff)) + "|0|" + yaw.ToString(ff) + "|0";
            }
        }
        if (agent != null) agent.Enabled = true;
    }

    /// <summary>
    /// The caller must make sure that parts holds at least count entries. Parsing is
    /// culture-independent, so "1.5" passes and "1,5" fails, as do NaN and infinity. After a false
    /// result the array may be only partly filled and must not be used.
    /// </summary>
    private bool TryNumbers(string[] parts, int count, out float[] numbers)
    {
        numbers = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, ff, out numbers[i]) || !float.IsFinite(numbers[i])) return false;
        return true;
    }

    /// <summary>
    /// StrTransform reads "id|floor|listed", for example "A7|HALL|True"; only the id is required.
    /// PosRotParent needs at least six numbers.
    /// </summary>
    private void LoadStoryCharacter(StoryTriggerAction NTS)
    {
        var who = (NTS.StrTransform ?? "").Split('|');
        var id = who[0].Trim();
        var numbers = (NTS.PosRotParent ?? "").Split('|');
        // The length test must come before TryNumbers, which indexes without checking. Height is
        // raised to at least 0.025 for the building test only, so a point at -0.4 is tested at
        // 0.025 and not refused merely for lying under the ground.
        if (id.Length == 0 || numbers.Length < 6 || !TryNumbers(numbers, 6, out var n) || !InsideBuilding(new Vector3(n[0], MathF.Max(n[1], 0.025f), n[2])))
        {
            Log.Warn($"GameManager: the story character '{NTS.StrTransform}' has no id or position '{NTS.PosRotParent}'; it is not loaded");
            return;
        }
        var floorName = who.Length > 1 ? who[1].Trim().ToUpperInvariant() : "";
        // Matched without case against FloorStrName; an unknown name leaves the floor null, and
        // the loader is called with that.
        var floor = GameFloors.Find(f => (f.FloorStrName ?? "").ToUpperInvariant() == floorName)?.SceneFloor;
        bool listed = who.Length > 2 && bool.TryParse(who[2].Trim(), out var l) && l;
        GameObject? character;
        // A living character with this id comes first, then the object in the request, and only
        // then a new one, so a repeated load does not make a double. The position is used only for
        // a new one.
        var alive = CheckPlayerInAllLocation(id);
        if (alive != null) character = alive.GameObject;
        else if (NTS.TransformObject != null) character = NTS.TransformObject.GameObject;
        else
        {
            // Only negative heights are lifted: -0.4 becomes 0.025, while 0.01 stays 0.01.
            float y = n[1] < 0f ? 0.025f : n[1];
            character = LoadStoryActor(id, listed, new Vector3(n[0], y, n[2]), new Vector3(n[3], n[4], n[5]), floor);
        }
        if (character == null) return;
        var npc = character.GetComponent<NPCBehaviour>();
        // Characters without an NPCBehaviour, such as plain zombies, may be loaded but get no
        // missions and no load record.
        if (npc == null) return;
        npc.InitializeMission(gameStory.FindAll(s => s.PlayerID == id));
        // One load record per character: a second load of a living one updates it, or a follower would keep a
        // stale one after its own was dropped.
        var known = GameObjectStory.Find(r => r.Action == MissionEvent.LoadCharacter && r.ObjectID == character.InstanceId);
        if (known is not null)
        {
            known.StrTransform = NTS.StrTransform;
            known.PosRotParent = NTS.PosRotParent;
            return;
        }
        // The record takes the id and transform of the real character, not those of the request,
        // whose id may be 0; later requests for this character can then find it.
        GameObjectStory.Add(new StoryTriggerAction(character.InstanceId, character.Transform, NTS.StrTransform, NTS.PosRotParent, true, MissionEvent.LoadCharacter));
    }

    /// <summary>
    /// Shared by story loads and animation casts so both make characters with the same loader
    /// settings. Returns null without a loader, which callers must check.
    /// </summary>
    private GameObject? LoadStoryActor(string id, bool listed, Vector3 position, Vector3 rotation, Transform? floor)
    {
        if (!PlayerLoader)
        {
            Log.Error($"GameManager: no character loader: the story character '{id}' is not made");
            return null;
        }
        return PlayerLoader!.LoadCharacterAssets(null, id, listed, position, rotation, floor, 100f, 2.5f, -1, null, null, 1f, 1, EnemyTask.Idle,
            null, isSlep: false, null, EnemyTask.Idle, ZombieTipe.Walker, null, isParasite: false, 1f, null);
    }

    /// <summary>With <paramref name="isSet"/> casts the actors of the current story's floor animation (and with
    /// <paramref name="isPlayAnimate"/> starts it and its conversation); without it releases them and stops every
    /// floor animation.</summary>
    public void SetAnimationAttribut(bool isSet, bool isPlayAnimate)
    {
        EnableCamera(!isSet);
        DialogTimeStamp = Time.Now;
        var story = CurrentGameStory;
        // "Intro◊A7|B2" gives the state "Intro" and the actors A7 and B2. Without the separator
        // there are no actors, and blank names are dropped. With no current story both are empty,
        // yet a release still does its general clean-up at the end.
        var desc = (story?.MissionDesc ?? "").Split('◊');
        var state = desc[0].Trim();
        var actors = desc.Length > 1 ? desc[1].Trim().Split('|').Select(a => a.Trim()).Where(a => a.Length > 0).ToArray() : Array.Empty<string>();
        var floor = CurrentFloorObject();
        var anim = floor == null ? null : floor.GameObject.GetComponent<Animator>();
        var allPlayer = floor == null ? null : floor.Find("ALL_PLAYER");

        foreach (var id in actors)
        {
            var found = CheckPlayerInAllLocation(id);
            var body = found == null ? null : found.GameObject.GetComponent<Player_RagdollManager>();
            if (body == null)
            {
                // Only a cast creates missing actors; a release passes over them. A new actor
                // skips the role handling below, as it is made directly under the floor.
                if (isSet && floor != null) CreateActor(id, story, floor!);
                continue;
            }
            body.BaseFloor = floor;
            switch (body.myRole)
            {
                case CharacterRole.MainPlayer:
                    // Runs for cast and release alike, so no head or hand hold is carried into the
                    // animation or out of it.
                    if (DkControl) DkControl!.HoldIKHead = DkControl.HoldIKLeft = DkControl.HoldIKRight = false;
                    if (!isSet)
                    {
                        if (!TheENDGame) PlayerControl(3);
                        continue;
                    }
                    PlayerControl(2);
                    break;
                case CharacterRole.SupportCharacter:
                {
                    body.SetMotion(false, PlayerMotion.None, null, false);
                    var npc = body.GetComponent<NPCBehaviour>();
                    if (npc != null)
                    {
                        npc.UseIKRHand = npc.UseIKHead = npc.UseIKLHand = false;
                        npc.IKBodyWeight = 0f;
                        npc.FollowCommand(isSet ? 9 : 10, null, null, myCommand.Free, null);
                    }
                    if (!isSet) continue;
                    break;
                }
                case CharacterRole.Zombie:
                case CharacterRole.ZombieBoss:
                {
                    var zombie = body.GetComponent<EnemyBehavior>();
                    if (zombie != null) zombie.CurrentStory = story?.MissionID;
                    if (!isSet) continue;
                    break;
                }
            }
            // Releasing ends here for roles that have no case above; what follows prepares an
            // actor for the stage.
            if (!isSet) continue;
            ListingPlayers(true, body, null, MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, null, null);
            // A boss enters each cast with this value, whatever it had lost before.
            if (body.myRole == CharacterRole.ZombieBoss) body.Healty = 100f;
            if (allPlayer != null) body.Transform.SetParent(allPlayer);
            body.GameObject.SetActive(true);
            var bodyAnim = body.GameObject.GetComponent<Animator>();
            if (bodyAnim != null) bodyAnim.Enabled = true;
        }

        if (isSet && isPlayAnimate && anim != null)
        {
            MainCanvas.OrNull()?.SetActive(false);
            // Rebind has to follow the actor loop, because the animator must find the characters
            // just placed beneath the floor. The fade of 0 then starts the state at once. Without
            // an animator the actors are cast, but neither animation nor conversation starts.
            anim.Rebind();
            anim.Enabled = true;
            anim.CrossFade(state, 0f);
            ConversationRunning(true);
        }
        if (isSet) return;
        // The release reaches beyond the story's own actors: each listed character has its motion
        // reset and each floor's animator is stopped, whichever floor is current.
        foreach (var entry in AllPlayer)
            if (entry.ThePlayer != null) entry.ThePlayer.SetMotion(false, PlayerMotion.None, null, true);
        foreach (var f in GameFloors)
        {
            var a = f.SceneFloor == null ? null : f.SceneFloor.GameObject.GetComponent<Animator>();
            if (a != null) a.Enabled = false;
        }
    }

    private void CreateActor(string id, GameStory? story, Transform floor)
    {
        // Without a STARTPOINT under the floor the actor is placed at the world origin.
        var start = floor.Find("STARTPOINT");
        var position = start == null ? Vector3.Zero : start.Position;
        var euler = start == null ? Vector3.Zero : start.EulerAngles;
        var made = LoadStoryActor(id, true, position, Vector3.Zero, floor);
        if (made == null) return;
        var zombie = made.GetComponent<EnemyBehavior>();
        if (zombie != null) zombie.CurrentStory = story?.MissionID;
        // Zombies stop here, already marked with the story's mission id but without a load record,
        // as LoadStoryCharacter records only characters with an NPCBehaviour.
        if (made.GetComponent<NPCBehaviour>() == null) return;
        string N(float v) => v.ToString(ff);
        var place = string.Join("|", N(position.X), N(position.Y), N(position.Z), N(euler.X), N(euler.Y), N(euler.Z));
        // Id 0 and a null object lead this request to LoadStoryCharacter, which searches living
        // characters by id before it would load one. It then gives the actor its missions and
        // writes the load record with its real object id.
        ListingGameObjectStory(new StoryTriggerAction(0, null, id + "|" + floor.Name + "|True", place, true, MissionEvent.LoadCharacter), false);
    }
}
