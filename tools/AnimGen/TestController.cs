/*
 * Holds the text of a two-layer animator controller, which Program.Main writes to
 * Animator/HumanoidTest.yaml. Nothing here parses or checks the text, so a mistake in it passes
 * the build and the generator run unnoticed. Clip entries are paths below the content folder
 * without the ".yaml" ending, and they have to match the names under which Main writes the clips
 * to Animation/Humanoid; renaming a clip means changing its path here too. State names are
 * independent of clip names, so code that plays a state by name depends on the state's name alone.
 */
namespace AnimGen;

/// <summary>
/// A controller over every humanoid clip, for the animation showcase scene, the benchmark and content
/// tests: locomotion in a 2D blend tree on "Turn" (x) and "Motion" (y), the other clips as states to play
/// by name, and an arm layer (masked to the clavicles, with an IK pass) aiming, shooting and reloading.
/// </summary>
internal static class TestController
{
    /// <summary>
    /// Blend tree positions are [Turn, Motion]: Turn 0 with Motion 0.5 lands exactly on Walk, Turn
    /// -1 with Motion 0.5 on StrafeLeft. States with exitTime 1 return by themselves when their
    /// clip ends; those without transitions, such as Defend, Die or Sit, list no way out, so the
    /// caller has to play another state. Shoot and Reload are entered only from Aim and lead only
    /// back to it, so clearing IsAim during a shot takes effect after the arms are back in Aim. The
    /// closing quotes set the indentation stripped from each line, so no line may start left of
    /// them.
    /// </summary>
    public const string Yaml = """
        # Written by tools/AnimGen: every humanoid clip in one controller (showcase, benchmark, tests).
        parameters:
          - { name: Motion, type: Float }
          - { name: Turn, type: Float }
          - { name: IsAim, type: Bool }
          - { name: isShot, type: Trigger }
          - { name: isReload, type: Trigger }
        layers:
          - name: Base
            states:
              - name: Locomotion
                blendTree:
                  type: FreeformCartesian2D
                  parameter: Turn
                  parameterY: Motion
                  children:
                    - { clip: Animation/Humanoid/Idle, position: [0, 0] }
                    - { clip: Animation/Humanoid/Walk, position: [0, 0.5] }
                    - { clip: Animation/Humanoid/Run, position: [0, 1] }
                    - { clip: Animation/Humanoid/StrafeLeft, position: [-1, 0.5] }
                    - { clip: Animation/Humanoid/StrafeRight, position: [1, 0.5] }
                    - { clip: Animation/Humanoid/TurnLeft, position: [-1, 0] }
                    - { clip: Animation/Humanoid/TurnRight, position: [1, 0] }
              - { name: Throw, clip: Animation/Humanoid/Throw, transitions: [{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }] }
              - { name: Push, clip: Animation/Humanoid/Push, transitions: [{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }] }
              - { name: Defend, clip: Animation/Humanoid/Defend }
              - { name: GetHit, clip: Animation/Humanoid/GetHit, transitions: [{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }] }
              - { name: Bite, clip: Animation/Humanoid/Bite }
              - { name: Grab, clip: Animation/Humanoid/Grab }
              # The body picks "GetUpFront" when the hips' forward points up, which on these skeletons
              # (hips facing the character's front) means lying on the back, and "GetUpBack" face down.
              - { name: GetUpFront, clip: Animation/Humanoid/GetUpBack, transitions: [{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }] }
              - { name: GetUpBack, clip: Animation/Humanoid/GetUpFront, transitions: [{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }] }
              - { name: Die, clip: Animation/Humanoid/Die }
              - { name: Sit, clip: Animation/Humanoid/Sit }
              - { name: Talk, clip: Animation/Humanoid/Talk }
              - { name: ElectricStrike, clip: Animation/Humanoid/ElectricStrike }
              - { name: GetBite, clip: Animation/Humanoid/GetBite }
              - { name: LoseDefend, clip: Animation/Humanoid/LoseDefend, transitions: [{ to: Locomotion, hasExitTime: true, exitTime: 1, duration: 0.2 }] }
              - { name: Crawl, clip: Animation/Humanoid/Crawl }
              - { name: Climb, clip: Animation/Humanoid/Climb }
          - name: Arms
            mask: [R Clavicle, L Clavicle]
            ikPass: true
            states:
              - name: Empty
                clip: { length: 1 }
                transitions: [{ to: Aim, duration: 0.2, conditions: [{ parameter: IsAim, mode: If }] }]
              - name: Aim
                clip: Animation/Humanoid/Aim
                transitions:
                  - { to: Empty, duration: 0.2, conditions: [{ parameter: IsAim, mode: IfNot }] }
                  - { to: Shoot, duration: 0.05, conditions: [{ parameter: isShot, mode: If }] }
                  - { to: Reload, duration: 0.1, conditions: [{ parameter: isReload, mode: If }] }
              - name: Shoot
                clip: Animation/Humanoid/Shoot
                transitions: [{ to: Aim, hasExitTime: true, exitTime: 1, duration: 0.05 }]
              - name: Reload
                clip: Animation/Humanoid/Reload
                transitions: [{ to: Aim, hasExitTime: true, exitTime: 1, duration: 0.1 }]
        """;
}
