/*
 * Turns an ID or a zombie group into a character object in the scene. LoadCharacterAssets guards
 * Create, which looks up what to build in CharacterList (recipes and groups) and
 * SupportCharacterList (named characters), copies a template through LoadGameObject and has
 * SetIdentity fill in the body. Only then does it start LoadingDataCharacter, because that routine
 * reads the role SetIdentity wrote. The IsDone flags in CharacterList carry over between calls as
 * the memory of which group members were already drawn.
 */
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// Making a character: what the tables say it is, its root object from a template, its body's identity,
// its registry entry, the start of its dressing and, for a zombie, a first target.
public partial class GameIntegrater
{
    /// <summary>
    /// Builds a character and returns its root object at once (null when nothing could be made); its
    /// dressing goes on over the next frames and ends with the body's <c>IsReady</c>.
    /// <paramref name="LoadID"/> names a recipe or a character (or <paramref name="myID"/> does), or a
    /// random zombie of the groups in <paramref name="PeopleGroup"/> ("A|B") is drawn. Position in world
    /// space, rotation in Euler degrees. Never throws: a failure is logged and yields null.
    /// </summary>
    public GameObject? LoadCharacterAssets(string? LoadID, string? myID, bool isListing, Vector3 Position, Vector3 Rotation, Transform? BaseFloor,
        float Healty, float Killing, int LoadPose, string? PeopleGroup, string? DefAttack, float myRespon, int TimeToDie, EnemyTask SetCurTask,
        Transform? TrgtTrans, bool isSlep, string? MyPosID, EnemyTask BasicTask, ZombieTipe zTipe, Vector3? Destination, bool isParasite,
        float powerMult, string? GetMoney)
    {
        // An exception from Create ends here as a null result, so callers test the return value
        // instead of catching. OutOfMemoryException is passed on.
        try
        {
            return Create(LoadID, myID, isListing, Position, Rotation, BaseFloor, Healty, Killing, LoadPose, PeopleGroup, DefAttack, myRespon, TimeToDie,
                TrgtTrans, isSlep, MyPosID, BasicTask, zTipe, Destination, isParasite, powerMult, GetMoney);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"GameIntegrater: character '{LoadID ?? myID ?? PeopleGroup}' could not be made: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Works in three steps: settle the ID and its data, copy the matching template, then set the
    /// identity and start the dressing. It gives null when CharacterList is empty, no group member
    /// fits, no ID results or the template is missing.
    /// </summary>
    private GameObject? Create(string? LoadID, string? myID, bool isListing, Vector3 Position, Vector3 Rotation, Transform? BaseFloor,
        float Healty, float Killing, int LoadPose, string? PeopleGroup, string? DefAttack, float myRespon, int TimeToDie,
        Transform? TrgtTrans, bool isSlep, string? MyPosID, EnemyTask BasicTask, ZombieTipe zTipe, Vector3? Destination, bool isParasite,
        float powerMult, string? GetMoney)
    {
        if (CharacterList.Count == 0) return null;
        // Empty IDs become null so that the ?? fallbacks and null tests below treat both alike.
        if (string.IsNullOrEmpty(LoadID)) LoadID = null;
        if (string.IsNullOrEmpty(myID)) myID = null;
        Transform? parent = BaseFloor == null ? null : BaseFloor.Find("ALL_PLAYER");
        var stories = new List<DoubleString>();

        // These defaults hold for a character without a SupportCharacterList line: a recipe zombie
        // with the caller's power and danger. A matching line replaces them.
        bool fromRecipe = true;
        var role = CharacterRole.Zombie;
        string kind = "Zombie", displayName = "Zombie";
        float power = powerMult, danger = Killing, run = 2.25f, walk = 0.75f;
        string? area = MyPosID, animatorOverride = null, instanceName = null;
        bool actor = false;
        List<DoubleString>? candidates = null;
        int remembered = int.MaxValue;

        // A group is drawn from only when neither ID is given, so an ID wins over PeopleGroup.
        if (!string.IsNullOrEmpty(PeopleGroup) && LoadID == null && myID == null)
        {
            candidates = new List<DoubleString>();
            foreach (var name in PeopleGroup.Trim().Split('|'))
            {
                if (name.Length == 0) continue;
                var key = name.Trim().ToUpperInvariant();
                candidates.AddRange(CharacterList.Where(c => (c.CharGroup ?? "").Trim().ToUpperInvariant() == key));
            }
            if (candidates.Count == 0) return null;
            // Members drawn earlier are left out. With one or none left, the flags are cleared and
            // the whole group is open again, so the pool below cannot be empty.
            var pool = candidates.Where(c => !c.IsDone).ToList();
            if (pool.Count <= 1)
            {
                foreach (var c in candidates) c.IsDone = false;
                pool = candidates.ToList();
            }
            var pick = pool[Rand.Range(0, pool.Count)];
            LoadID = pick.ID;
            // The mark goes into CharacterList itself, on the first entry with this ID, so that
            // the next call sees it.
            var first = CharacterList.FirstOrDefault(c => c.ID == LoadID);
            if (first != null) first.IsDone = true;
            // Counts the members still undrawn after this pick; the end of the method uses it to
            // decide whether the group starts over.
            remembered = pool.Count - 1;
        }
        else
        {
            // The table lookup ignores case and outer spaces in the given ID. Without a matching
            // line LoadID stays as given, and the recipe lookup further down compares it exactly.
            var key = (LoadID ?? myID ?? "").Trim().ToUpperInvariant();
            var line = SupportCharacterList.FirstOrDefault(s => (s.ID ?? "").ToUpperInvariant() == key);
            if (line != null)
            {
                // The line needs at least 14 fields, as f[13] is read without a length test. A
                // shorter line, or a role that Enum.Parse does not know, throws, and the caller
                // gets null.
                var f = line.DataContent!.Split('|').Select(x => x.Trim()).ToArray();
                // In this table IsDone says whether the character is built from a recipe, and
                // CharGroup then holds the recipe's ID. Otherwise the line's own ID names a
                // finished model.
                fromRecipe = line.IsDone;
                LoadID = fromRecipe ? line.CharGroup : line.ID;
                role = Enum.Parse<CharacterRole>(f[3]);
                kind = f[4];
                displayName = f[5];
                CharacterTables.TryNumber(f[6], out power);
                CharacterTables.TryNumber(f[7], out danger);
                CharacterTables.TryNumber(f[8], out run);
                CharacterTables.TryNumber(f[9], out walk);
                if (f[10].Length > 0) area = f[10];
                if (f[11].Length > 0) animatorOverride = f[11];
                if (kind.ToUpperInvariant() == "ZOMBIE" && f[12].Length > 0) zTipe = Enum.Parse<ZombieTipe>(f[12]);
                // Death stories are pairs split by '%' and joined by '#': "S1%S2#S3" gives (S1,
                // S2) and (S3, "").
                foreach (var item in f[13].Split('#'))
                {
                    if (item.Length == 0) continue;
                    var pair = item.Split('%');
                    stories.Add(new DoubleString(pair[0].Trim(), pair.Length > 1 ? pair[1].Trim() : "", false, null));
                }
                instanceName = line.ID;
                actor = true;
            }
        }
        // A character asked for by myID alone gets its LoadID only from a matching table line;
        // without one it ends here.
        if (string.IsNullOrEmpty(LoadID)) return null;
        // The caller's myID wins over the table line's ID as the instance name.
        if (myID != null) instanceName = myID;

        var recipe = CharacterList.FirstOrDefault(c => c.ID == LoadID)?.DataContent;
        GameObject? avatar = null;
        // Parasites share one body template, varied by up to 6% in width and 15% in height. Dress
        // returns early for a parasite, before it would apply the recipe's scale, so this one
        // lasts.
        if (recipe != null && fromRecipe && isParasite)
        {
            avatar = LoadGameObject("Characters/Parts/Male/CharacterParts/Head/ParasiteBody", Position, Rotation, parent, 0f, 0f, myID, false);
            if (avatar != null) avatar.Transform.LocalScale = new Vector3(Rand.Range(1f, 1.06f), Rand.Range(1f, 1.15f), 1f);
        }
        else if (recipe != null && fromRecipe)
        {
            // The body template follows from the recipe's HEAD line: its second value plus the
            // kind, so "X" and "Zombie" load "Characters/Parts/XZombie". A recipe without such a
            // line leaves avatar null.
            var head = RecipeParts(recipe).Select(l => l.Split(CharacterTables.Sub)).FirstOrDefault(s => s[0].Trim().ToUpperInvariant() == "HEAD");
            if (head != null && head.Length > 1)
                avatar = LoadGameObject("Characters/Parts/" + head[1].Trim() + kind, Position, Rotation, parent, 0f, 0f, myID, false);
        }
        else
        {
            // A finished model needs no dressing, and false makes LoadingDataCharacter skip it.
            fromRecipe = false;
            avatar = LoadGameObject("Characters/Model/" + LoadID, Position, Rotation, parent, 0f, 0f, instanceName, false);
            if (avatar != null && kind.ToUpperInvariant() == "ZOMBIE")
            {
                var enemy = avatar.GetComponent<EnemyBehavior>();
                if (enemy != null)
                {
                    // A finished zombie model brings its own type and basic task, which replace
                    // those from the caller or the table.
                    zTipe = enemy.zombieTipe;
                    BasicTask = enemy.BasicTask;
                }
                myRespon = 0.1f;
            }
        }
        if (avatar == null) return null;

        var body = avatar.GetComponent<Player_RagdollManager>();
        try
        {
            SetIdentity(avatar, body, animatorOverride, danger, BaseFloor, role, actor, LoadID, LoadPose, area, instanceName, Healty, isListing, displayName, myID);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The character exists now: it is still dressed and made ready rather than left frozen.
            Log.Error($"GameIntegrater: setting up '{LoadID}' failed: {e.Message}");
        }

        // The identity must be set by now, since the first step of the routine runs inside this
        // call. Where no part has to be waited for, as with a finished model, the character is
        // ready before the call returns.
        StartRoutine(LoadingDataCharacter(fromRecipe, avatar, recipe, BasicTask, zTipe, myRespon, Healty, TrgtTrans, isSlep, TimeToDie, run, walk, power,
            DefAttack, Destination, isParasite, stories, GetMoney));

        var zombie = body != null ? avatar.GetComponent<EnemyBehavior>() : null;
        if (zombie != null)
        {
            zombie.LoadPose = LoadPose;
            if (DefAttack != null && gMgr != null)
            {
                var key = DefAttack.Trim().ToUpperInvariant();
                // The target is looked up by PlayerID without regard to case; if it is not listed,
                // no hit is given.
                var target = gMgr.AllPlayer.FirstOrDefault(e => (e.PlayerID ?? "").ToUpperInvariant() == key);
                if (target != null) zombie.RagdollSetHit(2, target.ThePlayer, Vector3.Zero, null, 0f, 0f, false, true);
            }
        }
        // With three members, the second draw leaves one undrawn, so the flags are cleared and the
        // third draw may pick any of the three.
        if (candidates != null && remembered <= 1)
            foreach (var c in candidates) c.IsDone = false;
        return avatar;
    }

    private void SetIdentity(GameObject avatar, Player_RagdollManager? body, string? animatorOverride, float danger, Transform? BaseFloor, CharacterRole role,
        bool actor, string LoadID, int LoadPose, string? area, string? instanceName, float Healty, bool isListing, string displayName, string? myID)
    {
        var animator = avatar.GetComponent<Animator>();
        // If the override cannot be set, the controller is removed, so the template's own one does
        // not play in its place.
        if (animatorOverride != null && animator != null && !animator.SetController("Animator/" + animatorOverride))
            animator.RuntimeAnimatorController = null;
        if (body != null)
        {
            body.DangerousLevel = danger;
            body.BaseFloor = BaseFloor;
            body.myRole = role;
            body.isACTOR = actor;
            body.PlayerID = LoadID;
            if (role is CharacterRole.Zombie or CharacterRole.ZombieBoss && animator != null && animator.HasParameter("LoadPose"))
                animator.SetInteger("LoadPose", LoadPose);
            body.myPosID = area;
            body.myID = instanceName;
            body.Healty = Healty;
            // Listing comes after the other fields are filled because it receives the body itself.
            // A new ID is requested only when there is no instance name, and the returned ID must
            // be stored before the object is named after it.
            if (isListing && gMgr != null)
                body.myID = gMgr.ListingPlayers(isListing: true, WhoIs: body, From: "NEW PLAYER", MakeID: instanceName == null, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, newPos: null, newRot: null);
            avatar.Name = body.myID ?? "";
            body.MyName = displayName;
        }
        else
        {
            avatar.Name = myID ?? "";
            // LoadingDataCharacter enables the animator only for objects with a body, so one
            // without a body gets it here.
            if (animator != null) animator.Enabled = true;
        }
    }

    /// <summary>The part lines of a recipe (field 5, from line 1 on).</summary>
    private static IEnumerable<string> RecipeParts(string recipe)
    {
        var f = recipe.Trim().Split(CharacterTables.Field);
        return f.Length < 6 ? Array.Empty<string>() : f[5].Trim().Split('\n').Skip(1).Select(l => l.Trim()).Where(l => l.Length > 0);
    }

    /// <summary>Creates a copy of a template at a world position and Euler rotation under
    /// <paramref name="ParentContent"/>; null, logged, when the template is missing.</summary>
    public GameObject? LoadGameObject(string path, Vector3 Position, Vector3 Rotation, Transform? ParentContent, float ScaleX, float ScaleY, string? Rename, bool isRect) =>
        DKUtils.CopyTemplate(path, ParentContent, Position, MathX.Euler(Rotation), isRect ? TemplatePose.Anchored : TemplatePose.World, rename: Rename,
            missingLine: "ERROR !!: " + path,
            then: copy => { if (ScaleX > 0f && ScaleY > 0f) copy.Transform.LocalScale = new Vector3(ScaleX, ScaleY, copy.Transform.LocalScale.Z); });
}
