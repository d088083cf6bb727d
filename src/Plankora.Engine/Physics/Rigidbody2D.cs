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
