using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>A broken piece of a block: jumps up (or up and to the left) and spins while it falls.</summary>
public sealed class EffectBlockBreak : Component
{
    private Rigidbody2D? _rigidbody2d;
    private SpriteRenderer? _shard;

    protected override void Awake()
    {
        _rigidbody2d = GetComponent<Rigidbody2D>();
        _shard = GetComponentInChildren<SpriteRenderer>(true);
    }

    protected override void OnEnable()
    {
        Tint(Color.white);
        Bounce();
    }

    protected override void OnDisable() => world.tweens.Kill(gameObject);

    public void Bounce()
    {
        var rng = world.random;
        var x = rng.Next(0, 2) == 0 ? -1f : 0f;
        _rigidbody2d?.AddImpulse(new Vector2(x, 2f));
        var spin = rng.Next(0, 100) >= 50 ? -360f : 360f;
        var duration = 0.5f + (float)rng.NextDouble() * 0.2f;
        transform.localRotation = 0f;
        world.tweens.Rotate(transform, spin, duration).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>Colours the piece, keeping its alpha (stone debris is grey); every activation starts untinted.</summary>
    public void Tint(Color tint)
    {
        if (_shard is null) return;
        _shard.color = tint.WithAlpha(_shard.color.a);
    }
}
