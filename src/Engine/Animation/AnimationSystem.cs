namespace Engine;

/// <summary>
/// Runs the live animators: those on <see cref="AnimatorUpdateMode.AnimatePhysics"/> in every fixed step
/// (after FixedUpdate), the others in the animation phase of the frame (after Update and the tasks,
/// before LateUpdate), in the order they became live. Created by the first animator that becomes live.
/// It runs before the physics step (kinematic bones follow this step's pose) and before the navigation
/// agents move their objects.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    public override int Order => -150;

    private Animator[] _snapshot = new Animator[32];

    public override void FixedStep() => Run(physics: true);

    public override void Animate() => Run(physics: false);

    private void Run(bool physics)
    {
        var live = Engine.Live<Animator>();
        int n = live.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Animator[Math.Max(n, _snapshot.Length * 2)];
        var items = live.Items;
        for (int i = 0; i < n; i++) _snapshot[i] = items[i];
        var time = Engine.Time;
        for (int i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (!a.IsActiveAndEnabled || (a.UpdateMode == AnimatorUpdateMode.AnimatePhysics) != physics) continue;
            float dt = a.UpdateMode switch
            {
                AnimatorUpdateMode.AnimatePhysics => time.FixedDelta,
                AnimatorUpdateMode.UnscaledTime => time.UnscaledDelta,
                _ => time.FrameDelta,
            };
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, a);
            }
        }
    }
}
