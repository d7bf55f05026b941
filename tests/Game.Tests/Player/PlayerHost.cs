using System.Numerics;
using Dravik.Controller;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

/// <summary>"DKOffice" started headless with its player "DK01" at the start spot, made by the scene's load
/// task; frames of 0.02 s, one physics step each.</summary>
public sealed class PlayerHost : IDisposable
{
    public PlayerHost()
    {
        Scene = new GameSceneHost();
        Control = Scene.Manager.DkControl ?? throw new InvalidOperationException("the office made no player");
        Body = Control.GetComponent<Player_RagdollManager>()!;
        Gun = Control.GetComponent<WeaponBehavior>()!;
        Animator = Control.GetComponent<Animator>()!;
        Left = Display.Find("MainCanvas/LEFT_JOYSTICK")!.GameObject.GetComponent<DKJoystick>()!;
        Right = Display.Find("MainCanvas/RIGHT_JOYSTICK")!.GameObject.GetComponent<DKAxisJoystick>()!;
        Camera = GameObject.Find("DKThirdPersonCamera")!.GetComponentInChildren<DKThirdPersonCamera>(true)!;
        Host.FrameDelta = 1f / 50f;
        // The controls are tried out all over the lobby: its story zones would hold the player in a story.
        Control.InitializeMission(new List<GameStory>());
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
