using System.Numerics;

namespace Plankora.Engine;

/// <summary>A falling body without collisions: velocity, gravity scale and impulses. Enough for debris.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 velocity { get; set; }
    public float gravityScale { get; set; } = 1f;
    public float mass { get; set; } = 1f;

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => velocity += impulse / Math.Max(0.0001f, mass);

    protected override void OnEnable() => world.physics.Add(this);
    protected override void OnDisable()
    {
        world.physics.Remove(this);
        velocity = Vector2.Zero;
    }
}

/// <summary>Moves the active bodies on game time, so debris stands still while the game is paused.</summary>
public sealed class Physics2D
{
    private readonly List<Rigidbody2D> _bodies = new();

    public Vector2 gravity { get; set; } = new(0f, -9.81f);
    public int bodyCount => _bodies.Count;

    internal void Add(Rigidbody2D b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.velocity += gravity * b.gravityScale * dt;
            var p = b.transform.position;
            b.transform.position = new Vector3(p.X + b.velocity.X * dt, p.Y + b.velocity.Y * dt, p.Z);
        }
    }
}
