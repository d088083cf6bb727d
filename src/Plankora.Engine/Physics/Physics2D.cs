/*
 * Keeps a list of bodies, which join when enabled and leave when disabled, and advances each by
 * velocity and gravity in Step.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>Moves the active bodies on game time, so debris stands still while the game is paused.</summary>
public sealed class Physics2D
{
    private readonly List<Rigidbody2D> _bodies = new();

    public Vector2 gravity { get; set; } = new(0f, -9.81f);
    public int bodyCount => _bodies.Count;

    internal void Add(Rigidbody2D b)
    {
        // A body listed twice would be moved twice per step.
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // Velocity changes before position: from rest, at scale 1 and dt 0.1, it becomes
            // -0.981 and the body drops 0.0981 in this same step.
            b.velocity += gravity * b.gravityScale * dt;
            var p = b.transform.position;
            b.transform.position = new Vector3(p.X + b.velocity.X * dt, p.Y + b.velocity.Y * dt, p.Z);
        }
    }
}
