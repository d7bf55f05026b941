using System.Numerics;
using Dravik.Controller;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;
using Game.Tests.Flow;

namespace Game.Tests.Player;

/// <summary>
/// "DKOffice" started headless with a player standing at the start spot: the scene's own "DK01" when the
/// character loader made one, otherwise a character of the same parts put together here (body, gun,
/// animator with the controller's parameters, rigid body, capsules, "Direction" and "Inverse Kinematics"
/// trees). Physics steps at 50 a second, frames at 60.
/// </summary>
public sealed class PlayerHost : IDisposable
{
    public const string Parameters = """
        parameters:
          - { name: Motion, type: Float }
          - { name: Turn, type: Float }
          - { name: Healty, type: Float }
          - { name: WeaponMode, type: Bool }
          - { name: IsAim, type: Bool }
          - { name: Adjust, type: Bool }
          - { name: StrikeKill, type: Bool }
          - { name: isDefend, type: Bool }
          - { name: isGetBite, type: Bool }
          - { name: LoseDefend_FRONT, type: Bool }
          - { name: LoseDefend_REAR, type: Bool }
          - { name: Push, type: Bool }
          - { name: GetExplotion, type: Trigger }
        layers:
          - name: Base
            ikPass: true
            states:
              - { name: Idle }
        """;

    public const string ArmParameters = """
        parameters:
          - { name: HandMode, type: Int }
          - { name: isShot, type: Bool }
          - { name: isDefend, type: Bool }
          - { name: isGetBite, type: Bool }
          - { name: isReload, type: Bool }
        layers:
          - name: Base
            states:
              - { name: Idle }
        """;

    public PlayerHost()
    {
        Scene = new GameSceneHost();
        var made = Scene.Manager.DkControl;
        Control = made != null ? made! : Build();
        Body = Control.GetComponent<Player_RagdollManager>()!;
        Gun = Control.GetComponent<WeaponBehavior>()!;
        Animator = Control.GetComponent<Animator>()!;
        Left = Display.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        Right = Display.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
        Camera = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        Host.FrameDelta = 1f / 50f;
    }

    public GameSceneHost Scene { get; }
    public HeadlessHost Host => Scene.Host;
    public GameEngine Engine => Scene.Engine;
    public Transform Display => Scene.Display;
    public DKPlayerControl Control { get; }
    public Player_RagdollManager Body { get; }
    public WeaponBehavior Gun { get; }
    public Animator Animator { get; }
    public DKJoystick Left { get; }
    public DKAxisJoystick Right { get; }
    public DKThirdPersonCamera Camera { get; }

    private DKPlayerControl Build()
    {
        var spot = GameObject.Find("STARTPOINT");
        var go = new GameObject("DK01");
        go.Transform.Position = spot is null ? Vector3.Zero : spot.Transform.Position;
        go.Transform.SetParent(spot is null ? null : spot.Transform.Parent, true);
        var body = go.AddComponent<Player_RagdollManager>();
        body.myRole = CharacterRole.MainPlayer;
        body.myID = "DK01";
        body.DangerousLevel = 2.5f;
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Parameters, "player");
        go.AddComponent<WeaponBehavior>();
        go.AddComponent<AudioSource>();
        go.AddComponent<LineRenderer>();
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        // As the load task does: held in place where there is no floor under the spot.
        rb.IsKinematic = !Physics.Raycast(go.Transform.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, 3f);
        var solid = go.AddComponent<CapsuleCollider>();
        solid.Center = new Vector3(0, 0.9f, 0);
        solid.Height = 1.8f;
        solid.Radius = 0.3f;
        var shot = go.AddComponent<CapsuleCollider>();
        shot.IsTrigger = true;
        shot.Radius = 0.2f;
        var direction = Node("Direction", go.Transform);
        Node("BodyDirection", direction);
        Node("ShotDirection", direction);
        Node("MyShootDetector", direction);
        var ik = Node("Inverse Kinematics", go.Transform);
        var arm = ik.GameObject.AddComponent<Animator>();
        arm.RuntimeAnimatorController = AnimatorController.Parse(ArmParameters, "arms");
        Node("Goal", Node("R_HandIK", ik, new Vector3(0.2f, 1.2f, 0.3f)));
        Node("Goal", Node("L_HandIK", ik, new Vector3(-0.2f, 1.2f, 0.3f)));
        Node("Goal", Node("EyesPoint", ik, new Vector3(0, 1.6f, 2f)));
        var swing = Node("SwingIK", ik);
        Node("R_FootIK", swing, new Vector3(0.15f, 0, 0));
        Node("L_FootIK", swing, new Vector3(-0.15f, 0, 0));
        var control = go.AddComponent<DKPlayerControl>();
        Scene.Manager.DkControl = control;
        Scene.Manager.MainPlayer = body;
        Camera0().Initializing(false, control);
        Camera0().AdjustCamera(4);
        return control;
    }

    private static DKThirdPersonCamera Camera0() => GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;

    private static Transform Node(string name, Transform parent, Vector3? local = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local ?? Vector3.Zero;
        return go.Transform;
    }

    /// <summary>A standing zombie body at a world position, listed in the character registry.</summary>
    public Player_RagdollManager Zombie(Vector3 position, float danger = 12f, bool parasite = false, bool listed = true)
    {
        var go = new GameObject("Zombie");
        go.Transform.Position = position;
        var body = go.AddComponent<Player_RagdollManager>();
        body.myRole = CharacterRole.Zombie;
        body.isZombie = true;
        body.DangerousLevel = danger;
        var mind = go.AddComponent<EnemyBehavior>();
        mind.IamParasite = parasite;
        if (listed)
            Scene.Manager.AllPlayer.Add(new PlayerPositionVector("Zombie", body, PositionOnVector.Front, true,
                Vector3.Distance(position, Control.Transform.Position)));
        return body;
    }

    /// <summary>The screen point of a display element's centre.</summary>
    public static Vector2 Centre(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    public static Vector2 Size(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new Vector2(c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    public void Steps(int frames) => Host.RunFrames(frames);

    public void Seconds(float s) => Host.RunSeconds(s);

    public float Yaw => Control.Transform.EulerAngles.Y;

    public void Dispose() => Scene.Dispose();
}
