using Dravik.Manager;

namespace Dravik.NonLinkScript;

/// <summary>
/// Rides on an animator state (doors, props, cinematic frames, title animations, a floor's story scenes).
/// On entering the state (<see cref="isOnEnter"/>) or on leaving it, it can reset a bool parameter, play a
/// sound, delete children, switch the animator or its object off, start the title menu's fade-out, and end
/// the current story.
/// </summary>
public class AutoDisableState : StateMachineBehaviour
{
    /// <summary>False: the state's action switches the animator (or its object) off.</summary>
    public bool KeepEnable;

    /// <summary>Switch the animator off on entering (with <see cref="isOnEnter"/>) and on leaving.</summary>
    public bool DisableAnimator;

    /// <summary>The switch-off deactivates the animator's whole object.</summary>
    public bool DisableGameObject;

    /// <summary>True: the actions run on entering the state; false: on leaving it.</summary>
    public bool isOnEnter;

    /// <summary>Leaving the state ends the current story (only without <see cref="isOnEnter"/>).</summary>
    public bool isStory;

    /// <summary>Leaving the state starts the title menu's fade-out.</summary>
    public bool isOpening;

    /// <summary>A bool parameter reset to false; empty for none.</summary>
    public string DisableBoolVar = "";

    /// <summary>Seconds after entering at which <see cref="DisableBoolVar"/> is reset; 0: on leaving.</summary>
    public float OnTime;

    /// <summary>"category|clip id", as the sound lookup takes them; empty for none.</summary>
    public string AudioClipName = "";

    /// <summary>Names (or paths) of nodes under the animator's object to delete, separated by "|".</summary>
    public string DeleteTransformChild = "";

    [NonSerialized] public AudioSource? AudioPlayer;
    [NonSerialized] public float TimeStamp;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        AudioPlayer = FindSource(animator.Transform);
        if (isOnEnter)
        {
            if (DisableBoolVar.Length > 0) animator.SetBool(DisableBoolVar, false);
            Actions(animator);
            if (DisableAnimator) animator.Enabled = false;
        }
        TimeStamp = Time.Now;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // OnTime 0 means "on leaving": the exit resets the parameter then.
        if (DisableBoolVar.Length > 0 && OnTime > 0f && Time.Now - TimeStamp >= OnTime) animator.SetBool(DisableBoolVar, false);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (DisableAnimator) animator.Enabled = false;
        if (DisableBoolVar.Length > 0 && OnTime == 0f)
        {
            animator.SetBool(DisableBoolVar, false);
            return;
        }
        if (isOpening)
        {
            // The title menu's component on the parent starts its fade-out.
            var parent = animator.Transform.Parent;
            if (parent != null) parent.GameObject.SendMessage("FadeOut");
        }
        if (isOnEnter) return;
        Actions(animator);
        if (!isStory) return;
        var holder = GameObject.Find("GAMEMANAGER");
        var manager = holder == null ? null : holder.GetComponent<GameManager>();
        if (manager != null) manager.RunStory(false, null, (Transform?)null, false);
    }

    /// <summary>The sound, the deletions and the switch-off, in this order.</summary>
    private void Actions(Animator animator)
    {
        if (AudioPlayer != null && AudioClipName.Length > 0)
        {
            var parts = AudioClipName.Split('|');
            var clip = parts.Length > 1 ? DKUtils.FindAudio(parts[0].Trim(), parts[1].Trim()) : null;
            if (clip == null) Log.Warn($"AutoDisableState: no sound '{AudioClipName}'");
            DKUtils.PlayClipsound(clip, AudioPlayer, ContinueSound: false, Looping: false, isListing: false);
        }
        var names = DeleteTransformChild.Trim();
        if (names.Length > 0)
        {
            foreach (var name in names.Split('|'))
            {
                var found = animator.Transform.Find(name);
                if (found != null) GameObject.Destroy(found.GameObject);
            }
        }
        if (!KeepEnable)
        {
            if (DisableGameObject) animator.GameObject.SetActive(false);
            else animator.Enabled = false;
        }
    }

    /// <summary>The audio source on the node, else on its parent, grandparent or great-grandparent.</summary>
    private static AudioSource? FindSource(Transform node)
    {
        var at = node;
        for (int up = 0; up < 4 && at != null; up++, at = at.Parent)
        {
            var source = at.GameObject.GetComponent<AudioSource>();
            if (source != null) return source;
        }
        return null;
    }
}
