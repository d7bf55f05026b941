/*
 * Tests how GameIntegrater.LoadCharacterAssets makes characters in the RagdollCheck room: by ID,
 * by a random pick from a group, from a recipe or from a finished model. Recipe zombies come back
 * undressed and become ready over the following frames, so those tests run the host until IsReady
 * before looking at the result. Models and parasites must be ready on return. Some tests edit the
 * loader's CharacterList in place, which is harmless to the rest because each test has a room of
 * its own.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;

namespace Game.Tests.Characters;

public sealed class CreationTests : IDisposable
{
    private readonly CharacterRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Passes no ID, so the loader has to choose from the groups named. The result is null when no
    /// recipe belongs to them.
    /// </summary>
    private GameObject? Group(string groups) => _room.Loader.LoadCharacterAssets(null, null, false, Vector3.Zero, Vector3.Zero, null, 100f, 2.5f, -1, groups, null,
        1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);

    [Fact]
    public void Random_zombies_of_a_group_come_in_cycles_without_repeats()
    {
        // The shipped OFFICE group holds three recipes.
        var office = _room.Loader.CharacterList.Where(c => c.CharGroup == "OFFICE").Select(c => c.ID).ToList();
        Assert.Equal(3, office.Count);
        // The group is asked for in lower case although the table says OFFICE, so matching must
        // ignore case.
        var picks = Enumerable.Range(0, 5).Select(_ => Group("office")!.GetComponent<Player_RagdollManager>()!.PlayerID).ToList();
        Assert.All(picks, p => Assert.Contains(p, office));
        // Each cycle takes two different recipes, then all three are free again: the fifth pick opens a cycle.
        Assert.NotEqual(picks[0], picks[1]);
        Assert.NotEqual(picks[2], picks[3]);
        // In this list IsDone marks a recipe as taken in the current cycle. Picks 0 and 1 fill one
        // cycle, 2 and 3 the next, so only pick 4 is still marked. The whole list is compared, so
        // this must come before any other group is drawn from.
        Assert.Equal(new[] { picks[4] }, _room.Loader.CharacterList.Where(c => c.IsDone).Select(c => c.ID));
        Assert.Null(Group("NOBODY"));

        // Two groups add their candidates together; a group of one gives its recipe every time.
        _room.Loader.CharacterList.RemoveAll(c => c.CharGroup == "LOBBY" && c.ID != "ZM03");
        Assert.All(Enumerable.Range(0, 3), _ => Assert.Equal("ZM03", Group("LOBBY")!.GetComponent<Player_RagdollManager>()!.PlayerID));
        // Groups are separated by a bar, and the spaces around the list must be ignored.
        Assert.Contains(Group(" LOBBY|MIXED ")!.GetComponent<Player_RagdollManager>()!.PlayerID,
            _room.Loader.CharacterList.Where(c => c.CharGroup is "LOBBY" or "MIXED").Select(c => c.ID));
    }

    [Fact]
    public void A_recipe_zombie_is_dressed_part_by_part_and_becomes_ready()
    {
        var zombie = _room.Make("ZOFFICE01", Vector3.Zero);
        Assert.False(zombie.IsReady);
        Assert.Equal("ZOFFICE01", zombie.GameObject.Name);
        // The object keeps the character's ID, ZOFFICE01, while PlayerID is that of the recipe it
        // was built from, ZM01.
        Assert.Equal(("ZM01", CharacterRole.Zombie, "Zombie", 2.5f, true), (zombie.PlayerID, zombie.myRole, zombie.MyName, zombie.DangerousLevel, zombie.isACTOR));
        _room.Host.Step();
        Assert.False(zombie.IsReady); // one part a wait
        _room.Host.RunUntil(() => zombie.IsReady, 1f, "the zombie is dressed");
        Assert.True(zombie.m_Animator!.Enabled);
        // ZM01: body scale 1.02 x 1; face fuller by 60, jaw in by 50.
        Assert.Equal(new Vector3(1.02f, 1f, 1f), zombie.Transform.LocalScale);
        var head = zombie.Transform.Find("Head")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(60f, head.GetBlendShapeWeight(head.GetBlendShapeIndex("FaceFat")), 3);
        Assert.Equal(50f, head.GetBlendShapeWeight(head.GetBlendShapeIndex("JawIn")), 3);
        // JawIn and JawOut are the two directions of one setting, so pushing the jaw in must leave
        // the other shape at zero.
        Assert.Equal(0f, head.GetBlendShapeWeight(head.GetBlendShapeIndex("JawOut")));
        var enemy = zombie.GetComponent<EnemyBehavior>()!;
        // Idle was asked for and is kept as BasicTask, but the zombie starts on GotoPos. The
        // speeds come from its character line.
        Assert.Equal((EnemyTask.GotoPos, EnemyTask.Idle, ZombieTipe.Walker, 2.25f, 0.75f), (enemy.myTask, enemy.BasicTask, enemy.zombieTipe, enemy.RunSpeed, enemy.WalkSpeed));
        Assert.Equal("Animator/ZombieAnim_0".Split('/')[1], zombie.m_Animator.RuntimeAnimatorController!.Name);
    }

    [Fact]
    public void Model_characters_and_parasites_are_ready_at_once_and_friends_get_their_speeds()
    {
        // The ID is given in lower case and must still be found, with myID in the table's
        // spelling. No frame runs before IsReady is read, so a model can't depend on a later step.
        var friend = _room.Make("srv02", Vector3.Zero);
        Assert.True(friend.IsReady);
        Assert.Equal(("SRV02", "Arif", CharacterRole.SupportCharacter), (friend.myID, friend.MyName, friend.myRole));
        var npc = friend.GetComponent<NPCBehaviour>()!;
        Assert.Equal((2.6f, 1.1f, 1.2f), (npc.RunSpeed, npc.WalkSpeed, npc.powerMultiplier));

        var parasite = _room.Make("ZPARASITE01", new Vector3(2, 0, 0), isParasite: true);
        Assert.True(parasite.IsReady);
        Assert.True(parasite.GetComponent<EnemyBehavior>()!.IamParasite);
        // Make asks for a Walker, so Runner shows that the request doesn't decide a parasite's
        // type.
        Assert.Equal(ZombieTipe.Runner, parasite.GetComponent<EnemyBehavior>()!.zombieTipe);
        var scale = parasite.Transform.LocalScale;
        Assert.True(scale.X is >= 1f and <= 1.06f && scale.Y is >= 1f and <= 1.15f);

        var boss = _room.Make("BOSS01", new Vector3(4, 0, 0));
        Assert.True(boss.IsReady);
        Assert.Equal((CharacterRole.ZombieBoss, 10f), (boss.myRole, boss.DangerousLevel));
        Assert.Equal(0.1f, boss.GetComponent<EnemyBehavior>()!.Respon);
        // The boss's bar over its head follows its health.
        var bar = boss.GetComponent<EnemyBehavior>()!.myPower!;
        boss.Healty = 40f;
        _room.Host.RunSeconds(2f);
        // Health of 40 out of 100 puts the bar at about 0.4. The range is wider above than below,
        // which allows for a bar still on its way down after 2 s.
        Assert.InRange(bar.Value, 0.38f, 0.5f);
    }

    [Fact]
    public void A_sleeper_keeps_its_lying_pose_once_dressed()
    {
        // Differs from the usual call in two arguments: pose 1 in place of -1, and true for the
        // sleeping flag.
        var go = _room.Loader.LoadCharacterAssets("ZSLEEPER01", null, false, Vector3.Zero, Vector3.Zero, null, 100f, 2.5f, 1, null, null, 1f, 1,
            EnemyTask.Idle, null, true, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        _room.Host.RunUntil(() => body.IsReady, 1f, "the sleeper is dressed");
        // The animator gets a few frames after dressing, since the pose has to survive being ready
        // and not merely be set once.
        _room.Host.RunFrames(3);
        Assert.Equal(1, body.m_Animator!.GetInteger("LoadPose"));
        Assert.Equal("Lying", body.m_Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(body.GetComponent<EnemyBehavior>()!.isSleepy);
    }

    [Fact]
    public void A_recipe_the_character_table_does_not_name_makes_a_plain_zombie()
    {
        // ZF02 exists only as a recipe, so name, danger, health, place and tasks have to come from
        // the arguments instead of a character line.
        var go = _room.Loader.LoadCharacterAssets("ZF02", "Zombie.042", false, Vector3.Zero, Vector3.Zero, null, 80f, 4f, -1, "OFFICE", null, 1f, 1,
            EnemyTask.Idle, null, false, "Area", EnemyTask.WalkingAway, ZombieTipe.Slider, null, false, 1f, "40|41");
        var body = go!.GetComponent<Player_RagdollManager>()!;
        _room.Host.RunUntil(() => body.IsReady, 1f, "the zombie is dressed");
        Assert.Equal(("Zombie.042", "ZF02", "Zombie", 4f, 80f, "Area", false), (body.myID, body.PlayerID, body.MyName, body.DangerousLevel, body.Healty, body.myPosID, body.isACTOR));
        var enemy = body.GetComponent<EnemyBehavior>()!;
        // The money is 40, the first number of "40|41". Unlike Idle, WalkingAway is taken as the
        // current task as well as the basic one.
        Assert.Equal((EnemyTask.WalkingAway, EnemyTask.WalkingAway, ZombieTipe.Slider, 40), (enemy.myTask, enemy.BasicTask, enemy.zombieTipe, enemy.myMoney));

        // Nothing the tables know, nothing made; a damaged recipe still yields a ready character.
        Assert.Null(_room.Loader.LoadCharacterAssets("NOBODY", null, false, Vector3.Zero, Vector3.Zero, null, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null));
        var broken = _room.Loader.CharacterList.First(c => c.ID == "ZM02");
        // Cuts the numbers out of the Face entry after loading, which gets it past the checks in
        // ReadZombies. The text must match the shipped ZM02 recipe exactly, as Replace changes
        // nothing when it finds no match.
        broken.DataContent = broken.DataContent!.Replace("Face\u25AA0\u25AA-0.7", "Face");
        var odd = _room.Loader.LoadCharacterAssets("ZM02", null, false, Vector3.Zero, Vector3.Zero, null, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!.GetComponent<Player_RagdollManager>()!;
        // Dressing has to reach its end in spite of the bad entry; otherwise IsReady would stay
        // false and the wait would run out.
        _room.Host.RunUntil(() => odd.IsReady, 1f, "the damaged recipe's zombie is ready");
    }
}
