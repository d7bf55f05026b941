/*
 * Dresses a character made by LoadCharacterAssets and hands it its starting orders.
 * LoadingDataCharacter steps through Dress, then calls SetUpRole and finally marks the body ready,
 * in that order. Dress reads the recipe, puts parts on through Wear, and collects blend shapes and
 * material links as it goes; skin, eyes and face are applied only after the last part, when the
 * needed meshes and textures are known. Texture changes go through ChangeTextures, which finds
 * materials by name on the meshes that MeshesOf gathers.
 */
using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// Dressing a character over several frames: one worn part per 0.01 s, then the skin shared through
// material links, the eyes and the face shapes; then the role's starting orders and the body's
// IsReady. A failure while dressing is logged and the character still becomes ready.
public partial class GameIntegrater
{
    /// <summary>Blend shapes of one name across the head and the worn parts, or a material link.</summary>
    public class BlendItem
    {
        public string BlendName;
        public List<SkinnedMeshRenderer> BlendObjecList = new();
        /// <summary>
        /// Runs parallel to BlendObjecList: entry m is the shape's index on mesh m, so both lists
        /// must grow together.
        /// </summary>
        public List<int> BlendIndex = new();

        /// <summary>Texture path below "Characters/Parts/" of a material link; "" until a part sets it.</summary>
        public string Adrress = "";
        /// <summary>
        /// The mesh node of the part worn in this slot. It stays null when no such part was put on,
        /// and the link then receives no textures.
        /// </summary>
        public GameObject? SkinMeshObject;

        public BlendItem(string blendName, string adrress, GameObject? skinMeshObject)
        {
            BlendName = blendName;
            Adrress = adrress;
            SkinMeshObject = skinMeshObject;
        }

        /// <summary>
        /// The lists are kept, not copied; Dress adds further meshes to them later.
        /// </summary>
        public BlendItem(string blendName, List<SkinnedMeshRenderer> blendObjecList, List<int> blendIndex)
        {
            BlendName = blendName;
            BlendObjecList = blendObjecList;
            BlendIndex = blendIndex;
        }
    }

    /// <summary>The dressing routine; its first step runs inside <see cref="LoadCharacterAssets"/>.</summary>
    public IEnumerator LoadingDataCharacter(bool isFromSource, GameObject AvatarModel, string? MainData, EnemyTask BasicTask, ZombieTipe zTipe, float myRespon,
        float Healty, Transform? TrgtTrans, bool isSlep, int TimeToDie, float RunSpeed, float WalkSpeed, float powerMultiplier, string? DefAttack,
        Vector3? Destination, bool isParasite, List<DoubleString> StoryList, string? GetMoney)
    {
        // Finished models and characters without a recipe go straight to their orders, with no
        // wait in between.
        if (isFromSource && MainData != null)
        {
            var dressing = Dress(AvatarModel, MainData, isParasite);
            // Dress is stepped by hand because C# does not allow a yield return inside a try block
            // with a catch. Only MoveNext is guarded, and the wait it produced is passed on
            // outside the try.
            while (true)
            {
                bool more;
                try
                {
                    more = dressing.MoveNext();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"GameIntegrater: dressing '{AvatarModel.Name}' stopped: {e.Message}");
                    break;
                }
                if (!more) break;
                yield return dressing.Current;
                // The avatar was removed meanwhile: nothing more to do.
                if (AvatarModel == null) yield break;
            }
        }
        if (AvatarModel == null) yield break;
        // Orders are given even when the dressing stopped early, and a failure here still lets the
        // body become ready below.
        try
        {
            SetUpRole(AvatarModel, BasicTask, zTipe, myRespon, Healty, TrgtTrans, isSlep, TimeToDie, RunSpeed, WalkSpeed, powerMultiplier, DefAttack,
                Destination, isParasite, StoryList, GetMoney);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"GameIntegrater: starting orders of '{AvatarModel.Name}' failed: {e.Message}");
        }
        var finalBody = AvatarModel.GetComponent<Player_RagdollManager>();
        if (finalBody != null)
        {
            var animator = AvatarModel.GetComponent<Animator>();
            if (animator != null) animator.Enabled = true;
            // An animator enabled again starts from its defaults: the zombie's pose is given again.
            var zombie = AvatarModel.GetComponent<EnemyBehavior>();
            // Not an idle assignment: the setter writes the value to the animator again, which is
            // why it must follow the enabling above.
            if (zombie != null) zombie.LoadPose = zombie.LoadPose;
            // Set last, so that whoever waits for IsReady finds the dressing and the orders done.
            finalBody.IsReady = true;
        }
    }

    /// <summary>
    /// Passes the starting values on by role; a body with any other role, or an object without a
    /// body, gets none.
    /// </summary>
    private void SetUpRole(GameObject avatar, EnemyTask BasicTask, ZombieTipe zTipe, float myRespon, float Healty, Transform? TrgtTrans, bool isSlep,
        int TimeToDie, float RunSpeed, float WalkSpeed, float powerMultiplier, string? DefAttack, Vector3? Destination, bool isParasite,
        List<DoubleString> StoryList, string? GetMoney)
    {
        var body = avatar.GetComponent<Player_RagdollManager>();
        if (body == null) return;
        if (body.myRole == CharacterRole.SupportCharacter)
        {
            var npc = avatar.GetComponent<NPCBehaviour>();
            // The order is run, walk, power, for example "2.25|0.75|1". The invariant culture
            // keeps the decimal point the same on every system.
            var text = RunSpeed.ToString(CultureInfo.InvariantCulture) + "|" + WalkSpeed.ToString(CultureInfo.InvariantCulture) + "|" +
                       powerMultiplier.ToString(CultureInfo.InvariantCulture);
            if (npc != null) npc.FollowCommand(15, null, text, myCommand.Free, null);
        }
        else if (body.myRole is CharacterRole.Zombie or CharacterRole.ZombieBoss)
        {
            var enemy = avatar.GetComponent<EnemyBehavior>();
            if (enemy == null) return;
            // A zombie starts by going to its position unless its basic task is to walk away. A
            // non-empty DefAttack overrides this in GetSetPlayerAttribut, which then sets Attack.
            var current = BasicTask == EnemyTask.WalkingAway ? EnemyTask.WalkingAway : EnemyTask.GotoPos;
            // The copies into locals are needed because the call takes these values by ref; in
            // restore mode it only reads them.
            var basic = BasicTask;
            var type = zTipe;
            var health = Healty;
            var respon = myRespon;
            var target = TrgtTrans;
            // Without a destination the zombie is given the world origin.
            var destination = Destination ?? Vector3.Zero;
            var sleeper = isSlep;
            enemy.GetSetPlayerAttribut(true, ref current, ref basic, ref type, ref health, ref respon, ref target, ref destination, ref sleeper, DefAttack,
                TimeToDie, RunSpeed, WalkSpeed, powerMultiplier, isParasite, StoryList, GetMoney);
        }
    }

    /// <summary>Puts the recipe on the avatar, yielding one wait per part line.</summary>
    private IEnumerator Dress(GameObject avatar, string recipe, bool isParasite)
    {
        // Uses field 1 for the body scale, 3 for the eyes, 4 for the face shapes and 5 for the
        // parts. A recipe too short for this throws, which LoadingDataCharacter logs before it
        // carries on.
        var MainChar = recipe.Trim().Split(CharacterTables.Field);
        var body = MainChar[1].Split(CharacterTables.Item).Select(s => s.Trim()).ToArray();
        CharacterTables.TryNumber(body[3], out var sx);
        CharacterTables.TryNumber(body[4], out var sy);
        var BodyScale = new Vector3(sx, sy, 1f);
        // Gathers the nodes whose meshes are switched on together at the end.
        var ListBody = new List<Transform>();
        var ListSKM = new List<BlendItem>();
        var MaterialLink = new List<BlendItem>();
        var lines = MainChar[5].Trim().Split('\n');
        // The first line of the parts field names the slots that share the skin; the part lines
        // follow from index 1.
        var links = lines[0].Trim().Split(CharacterTables.Sub);
        var SkinColor = Color.White;
        // A parasite wears one fixed part under the first link's name and ignores the rest of the
        // recipe. No wait comes before it, so this is done in the routine's first step.
        if (isParasite)
        {
            Wear(links[0].Trim(), "Male/CharacterParts/Pants/ParasiteShorts", avatar, "Textures/Body/ALLRACE/ZombieParasite", Color.White, false, null, null);
            yield break;
        }
        foreach (var name in links) MaterialLink.Add(new BlendItem(name.Trim(), "", null));
        for (int i = 1; i < lines.Length; i++)
        {
            // The wait stands before the line is read, so a blank line costs one as well.
            yield return Wait.Seconds(0.01f);
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            var s = line.Split(CharacterTables.Sub);
            var tint = ConvertColorString(s[3].Trim());
            var slot = s[0].Trim();
            GameObject? dressed = null;
            if (slot.ToUpperInvariant() == "HEAD")
            {
                // The head's tint is kept as the skin colour for the shared materials after the
                // loop.
                SkinColor = tint;
                var headNode = avatar.Transform.Find("Head");
                var head = headNode == null ? null : headNode.GameObject.GetComponent<SkinnedMeshRenderer>();
                if (head != null)
                {
                    // The head's shapes are registered first, so that worn parts with shapes of
                    // the same name join these entries.
                    for (int k = 0; k < head.BlendShapeCount; k++)
                        ListSKM.Add(new BlendItem(head.GetBlendShapeName(k), new List<SkinnedMeshRenderer> { head }, new List<int> { k }));
                    ListBody.Add(head.Transform);
                }
                avatar.Transform.LocalScale = BodyScale;
                // The head is already part of the avatar's template, so nothing is worn here; the
                // avatar itself stands in as the dressed object for the link step.
                dressed = avatar;
            }
            else
            {
                // Exactly six values mean a second material: s[4] is its texture and s[5] its
                // colour.
                bool second = s.Length == 6;
                var worn = Wear(slot, s[1].Trim(), avatar, s[2].Trim(), tint, second, second ? s[4].Trim() : null, second ? s[5].Trim() : null);
                if (worn != null)
                {
                    foreach (var mesh in MeshesOf(worn))
                    {
                        // Hidden until every part is on, so that the character does not appear
                        // piece by piece.
                        mesh.Enabled = false;
                        ListBody.Add(mesh.Transform);
                        for (int k = 0; k < mesh.BlendShapeCount; k++)
                        {
                            var shape = mesh.GetBlendShapeName(k);
                            // Shapes are merged by name, ignoring case. If the head has "Smile" at
                            // index 2 and a worn part "smile" at index 0, one entry holds both
                            // meshes with 2 and 0, and a single face value moves them together.
                            var item = ListSKM.FirstOrDefault(b => string.Equals(b.BlendName, shape, StringComparison.OrdinalIgnoreCase));
                            if (item == null)
                            {
                                item = new BlendItem(shape, new List<SkinnedMeshRenderer>(), new List<int>());
                                ListSKM.Add(item);
                            }
                            item.BlendObjecList.Add(mesh);
                            item.BlendIndex.Add(k);
                        }
                    }
                    dressed = worn;
                }
            }
            // A part that is missing or could not be stitched is passed over and the others still
            // go on.
            if (dressed == null) continue;
            var link = MaterialLink.FirstOrDefault(b => string.Equals(b.BlendName, slot, StringComparison.OrdinalIgnoreCase));
            if (link != null)
            {
                // A part in a linked slot only leaves its texture path and first mesh here; the
                // exchange has to wait until all the slots are known.
                link.Adrress = s[2].Trim();
                var own = MeshesOf(dressed).FirstOrDefault();
                link.SkinMeshObject = own == null ? null : own.GameObject;
                if (own != null) own.Enabled = false;
                // Worn meshes and the head may be in the list already, so the test avoids a second
                // entry.
                if (own != null && !ListBody.Contains(own.Transform)) ListBody.Add(own.Transform);
            }
        }
        // Each linked mesh is offered the textures of all links, since it may carry materials
        // named after other slots. Two links with meshes give four calls. A link without a part
        // has no texture path, and ChangeTextures returns at once for it. The skin colour replaces
        // the tint given when the part was put on.
        foreach (var j in MaterialLink)
        {
            if (j.SkinMeshObject == null) continue;
            foreach (var k in MaterialLink) ChangeTextures(k.BlendName, j.SkinMeshObject, k.Adrress, SkinColor, false, null, null);
        }
        ChangeTextures("Eyes", avatar, MainChar[3].Split(CharacterTables.Item)[4].Trim(), Color.White, false, null, null);
        foreach (var item in MainChar[4].Trim().Split(CharacterTables.Item))
        {
            var s = item.Trim().Split(CharacterTables.Sub);
            // The sign picks the shape and the size its weight: -0.4 uses the name in s[3] with
            // weight 40, and 0.4 the name in s[4] with weight 40. Zero changes nothing.
            CharacterTables.TryNumber(s[2], out var value);
            if (value == 0f || s.Length < 5) continue;
            var name = value > 0f ? s[4] : s[3];
            var target = ListSKM.FirstOrDefault(b => string.Equals(b.BlendName, name, StringComparison.OrdinalIgnoreCase));
            if (target == null) continue;
            for (int m = 0; m < target.BlendObjecList.Count; m++)
                target.BlendObjecList[m].SetBlendShapeWeight(target.BlendIndex[m], value > 0f ? value * 100f : value * -100f);
        }
        ListSKM.Clear();
        foreach (var node in ListBody)
        {
            // Nodes may have been removed during the waits.
            if (node == null) continue;
            var r = node.GameObject.GetComponent<SkinnedMeshRenderer>();
            if (r != null) r.Enabled = true;
        }
    }

    /// <summary>A node's own skinned mesh first, then those below it and those stitched for it.</summary>
    private static List<SkinnedMeshRenderer> MeshesOf(GameObject node)
    {
        // The order matters, because Dress takes the first entry as the part's main mesh. The
        // Contains tests keep a mesh found by more than one way from being listed twice.
        var list = new List<SkinnedMeshRenderer>();
        var own = node.GetComponent<SkinnedMeshRenderer>();
        if (own != null) list.Add(own);
        foreach (var r in node.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            if (!list.Contains(r)) list.Add(r);
        var worn = node.GetComponent<WornPart>();
        if (worn != null)
            foreach (var r in worn.Renderers())
                if (!list.Contains(r)) list.Add(r);
        return list;
    }

    /// <summary>Puts on a worn part: the template "Characters/Parts/" + <paramref name="Prefab"/> stitched onto
    /// the avatar, named <paramref name="ObjName"/>, textured and tinted; null when it is missing.</summary>
    public GameObject? Wear(string ObjName, string Prefab, GameObject AvatarModel, string? skinTexture, Color textureColor, bool isSecond, string? ScndTex, string? scndColor)
    {
        // This copy only serves as the source for the stitching and is destroyed below, even when
        // no stitcher is there or the stitching gave nothing.
        var copy = LoadGameObject("Characters/Parts/" + Prefab, Vector3.Zero, Vector3.Zero, null, 0f, 0f, null, false);
        if (copy == null) return null;
        var worn = stitcher == null ? null : stitcher.Stitch(copy, AvatarModel);
        if (worn != null)
        {
            worn.Name = ObjName;
            // The layer is set on the stitched object itself, not on its children.
            worn.Layer = CharacterLayers.NonBaked;
            ChangeTextures(ObjName, worn, skinTexture, textureColor, isSecond, ScndTex, scndColor);
        }
        Destroy(copy);
        return worn;
    }

    /// <summary>Gives the materials named <paramref name="sName"/> (and "SECOND" + it) of <paramref name="Go"/>
    /// their texture and tint; nothing changes when the texture is missing.</summary>
    public void ChangeTextures(string sName, GameObject? Go, string? TextureName, Color NewColor, bool isScnd, string? ScndTex, string? ScndColor)
    {
        if (Go == null || string.IsNullOrEmpty(TextureName)) return;
        var path = "Characters/Parts/" + TextureName;
        if (!Engine.Resources.Exists(path, ".png")) return;
        var target = Go;
        if (sName.ToUpperInvariant() == "EYES")
        {
            // Eye materials sit on the "Head" node, so Go must be the avatar there; without that
            // node nothing changes.
            var head = Go.Transform.Find("Head");
            if (head == null) return;
            target = head.GameObject;
        }
        var key = sName.ToUpperInvariant();
        string? second = null;
        var secondTint = Color.White;
        if (isScnd)
        {
            secondTint = ConvertColorString(ScndColor ?? "");
            // A missing second texture does not stop the method as a missing first one does: the
            // main material is still changed, and the second one still gets its tint.
            second = !string.IsNullOrEmpty(ScndTex) && Engine.Resources.Exists("Characters/Parts/" + ScndTex, ".png") ? "Characters/Parts/" + ScndTex : "";
        }
        foreach (var mesh in MeshesOf(target))
        {
            // GetObjectMaterial returns a list of exactly one entry, whose names and materials
            // share their indexes. For a node without a skinned mesh both are empty, and the loop
            // does nothing.
            var m = GetObjectMaterial(null, mesh.GameObject)[0];
            for (int i = 0; i < m.MatList.Count; i++)
            {
                // Names are compared whole and without case: for the slot "Shirt" only "SHIRT"
                // and, with a second texture asked for, "SECONDSHIRT" match.
                var name = m.StrMatName[i].ToUpperInvariant();
                if (name == key)
                {
                    m.MatList[i].Texture = path;
                    m.MatList[i].Color = NewColor;
                }
                else if (isScnd && name == "SECOND" + key)
                {
                    m.MatList[i].Texture = second!;
                    m.MatList[i].Color = secondTint;
                }
            }
        }
    }

    /// <summary>The materials of a node's skinned mesh, this character's own copies, with their names cut at the first "(".</summary>
    public List<MatString> GetObjectMaterial(string? TextureAsset, GameObject MatObject)
    {
        var renderer = MatObject.GetComponent<SkinnedMeshRenderer>();
        // ChangeTextures writes to the materials returned here, so a tint stays with this
        // character only as long as they are its own copies.
        var materials = renderer == null ? new List<Material>() : CharacterMaterials.Of(renderer);
        var names = materials.Select(m => CutName(m.Name)).ToList();
        return new List<MatString> { new(MatObject.Transform, TextureAsset, names, materials) };
    }

    private static string CutName(string name)
    {
        // "Skin (Instance)" becomes "Skin", so a suffix in brackets does not break the match with
        // a slot name; a name without a bracket is only trimmed.
        int i = name.IndexOf('(');
        return (i >= 0 ? name[..i] : name).Trim();
    }

    /// <summary>"r|g|b" with invariant decimals, 1 full intensity; alpha 1. An unreadable text gives white.</summary>
    public Color ConvertColorString(string StrColor)
    {
        CharacterTables.TryColor(StrColor, out var c);
        return c;
    }
}
