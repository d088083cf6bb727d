using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A travelling emitter: each activation it heads 10 units along its up direction at a random speed, and goes back
/// to the pool once its particles' lifetime has passed.
/// </summary>
public sealed class MyParticle : Component
{
    public const float Travel = 10f;

    public float minSpeed = 2f;
    public float maxSpeed = 4f;
    public ParticleSystem? m_particle;

    protected override void Awake() => m_particle = GetComponentInChildren<ParticleSystem>(true);

    private float _left;
    private bool _waiting;

    protected override void OnEnable()
    {
        // Counted in Update rather than a routine, so a spawned particle makes no garbage.
        _left = m_particle?.startLifetime.max ?? 0f;
        _waiting = true;
        var speed = minSpeed + (maxSpeed - minSpeed) * (float)world.random.NextDouble();
        if (speed <= 0f) return;
        world.tweens.Move(transform, transform.position + Travel * transform.up, Travel / speed);
    }

    protected override void OnDisable()
    {
        _waiting = false;
        world.tweens.Kill(gameObject);
    }

    protected override void Update()
    {
        if (!_waiting) return;
        _left -= world.clock.deltaTime;
        if (_left > 1e-5f) return;
        _waiting = false;
        SimplePool.Despawn(gameObject);
    }
}
