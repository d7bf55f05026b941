namespace Dravik.Manager;

/// <summary>A short effect that takes itself away after <see cref="LifeTime"/> seconds of game time; with a
/// <see cref="LookTransform"/> it keeps facing that object (an arc turned towards the body it strikes).</summary>
public class AutoLifeParticles : Behaviour
{
    public float LifeTime = 2f;
    [System.NonSerialized] public Transform? LookTransform;

    private float _born;

    protected override void Start() => _born = Time.Now;

    protected override void Update()
    {
        if (LookTransform != null)
        {
            var to = LookTransform.Position + System.Numerics.Vector3.UnitY - Transform.Position;
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(System.Numerics.Vector3.Normalize(to));
        }
        if (Time.Now - _born >= LifeTime) Destroy(GameObject);
    }
}
