/*
 * Checks which behaviour scripts sit on which animator states in the shipped controller files, and
 * the values stored in them. The tests go through State, which loads a controller and finds one
 * state by name, and then filter its Behaviours by script type. The negative cases matter as much:
 * a state of the same name may carry a script in one controller and none in another.
 */
using Dravik.Impact;
using Dravik.Player;
using Dravik.Weapon.Item;
using Engine;
using Game.Tests.Content;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters;

/// <summary>The game's state scripts are the controllers' own content: each state that runs a melee rule, a
/// motion or an arm action carries its script, with its kind and time, in the shipped controller file.</summary>
public sealed class ControllerScriptTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Searches the layers together, so Single throws both when the state is missing and when two
    /// layers hold one of that name. The controller is given by its full resource path, including
    /// Animator/.
    /// </summary>
    private AnimatorState State(string controller, string state)
    {
        _content.Engine.MakeCurrent();
        var c = _content.Engine.Resources.Load<AnimatorController>(controller)!;
        return c.Layers.SelectMany(l => l.States).Single(s => s.Name == state);
    }

    /// <summary>
    /// The last value is the expected AttackTime. Bite and GetDown use 0.5, and the other kinds
    /// leave it at 0.
    /// </summary>
    public static TheoryData<string, string, ImpactState.ImpactTipe, float> Melee => new()
    {
        { "Animator/ZombieAnim_0", "Bite", ImpactState.ImpactTipe.Attacking, 0.5f },
        { "Animator/ZombieAnim_4", "Bite", ImpactState.ImpactTipe.Attacking, 0.5f },
        { "Animator/BossAnim", "Bite", ImpactState.ImpactTipe.Attacking, 0.5f },
        { "Animator/MainCharAnim", "Defend", ImpactState.ImpactTipe.Defending, 0f },
        { "Animator/MainCharAnim", "Push", ImpactState.ImpactTipe.Push, 0f },
        { "Animator/MainCharAnim", "LoseDefendFront", ImpactState.ImpactTipe.LoseDefend, 0f },
        { "Animator/MainCharAnim", "LoseDefendRear", ImpactState.ImpactTipe.LoseDefend, 0f },
        { "Animator/SupportCharAnim", "Defend", ImpactState.ImpactTipe.Defending, 0f },
        { "Animator/SupportCharAnim", "LoseDefendRear", ImpactState.ImpactTipe.LoseDefend, 0f },
        { "Animator/SupportCharAnim", "GetBite", ImpactState.ImpactTipe.GetBite, 0f },
        { "Animator/SupportCharAnim", "GetDown", ImpactState.ImpactTipe.GetDown, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Melee))]
    public void A_melee_state_carries_its_script_in_the_controller(string controller, string state, ImpactState.ImpactTipe kind, float time)
    {
        var scripts = State(controller, state).Behaviours.OfType<ImpactState>().ToList();
        // Assert.Single fails on none as well as on two, so a script attached twice is caught.
        // Scripts of other types on the state are filtered out beforehand and don't count.
        var script = Assert.Single(scripts);
        Assert.Equal((kind, time), (script.impactTipe, script.AttackTime));
    }

    /// <summary>
    /// No behaviour of any type is allowed here. GetBite is the telling case: it is bare in
    /// MainCharAnim and MaleStarring, but carries an ImpactState in SupportCharAnim.
    /// </summary>
    [Theory]
    [InlineData("Animator/MainCharCutSceneAnim", "Defend")]
    [InlineData("Animator/MaleStarring", "GetBite")]
    [InlineData("Animator/MainCharAnim", "Locomotion")]
    [InlineData("Animator/MainCharAnim", "GetBite")]
    [InlineData("Animator/ZombieAnim_0", "Lying")]
    public void A_state_that_only_plays_carries_no_script(string controller, string state) =>
        Assert.Empty(State(controller, state).Behaviours);

    [Fact]
    public void The_motion_arm_and_menu_states_carry_their_scripts_in_the_controllers()
    {
        var stand = Assert.Single(State("Animator/ZombieAnim_2", "WakeUp").Behaviours.OfType<PlayerMotionState>());
        Assert.True(stand.isZStand);
        Assert.True(Assert.Single(State("Animator/ZombieAnim_3", "SitDown").Behaviours.OfType<PlayerMotionState>()).isZLoader);
        var up = Assert.Single(State("Animator/SupportCharAnim", "GetUpBack").Behaviours.OfType<PlayerMotionState>());
        // Leaving the get-up state has to hand a friend back to Idle with the Free command.
        Assert.Equal((myCommand.Free, PlayerMotion.Idle), (up.SetCommand, up.MotionOnExit));
        Assert.True(Assert.Single(State("Animator/SupportCharAnim", "PointSeated").Behaviours.OfType<PlayerMotionState>()).isMotionAdjuster);
        // The player's state of the same name must stay without scripts, unlike the friend's
        // above.
        Assert.Empty(State("Animator/MainCharAnim", "GetUpBack").Behaviours);
        var throwing = Assert.Single(State("Animator/PlayerIK", "Throw").Behaviours.OfType<GunState>());
        // The throw's time is stored in FireTimeEvery, and the float must equal 0.45 exactly.
        Assert.Equal((GunState.StateTipe.Thrower, 0.45f), (throwing.stateTipe, throwing.FireTimeEvery));
        Assert.Equal(GunState.StateTipe.WeaponShuter, Assert.Single(State("Animator/PlayerIK", "Shot").Behaviours.OfType<GunState>()).stateTipe);
        var opening = Assert.Single(State("Animator/UI/MenuOpening", "Opening").Behaviours.OfType<Dravik.NonLinkScript.AutoDisableState>());
        Assert.True(opening.isOpening && opening.DisableGameObject);
    }
}
