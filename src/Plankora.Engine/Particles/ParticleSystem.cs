using System.Numerics;

namespace Plankora.Engine;

/// <summary>
/// An emitter of short-lived particles from a disc: a steady rate and timed bursts per cycle, each particle with its
/// own lifetime, speed, size and spin, its size and colour following the emitter's curves over its life, pulled by
/// gravity and slowed by drag. Particles live by value in a fixed array sized by <see cref="maxParticles"/>, so
/// emitting, bursting and dying allocate nothing; a burst beyond the capacity is cut short.
/// </summary>
public sealed class ParticleSystem : WorldDrawable
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _cycleTime;
    private int _nextBurst;
    private float _emitCarry;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _particles.Length) return;
            Array.Resize(ref _particles, value);
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>Starts emitting each time the object becomes active.</summary>
    public bool playOnEnable { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds; bursts fire at their times within it.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Runs cycle after cycle until stopped, instead of stopping after one.</summary>
    public bool looping { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; }

    /// <summary>Bursts of one cycle, in the order of their times.</summary>
    public Burst[] bursts { get; set; } = [];

    public FloatRange startLifetime { get; set; } = 1f;
    public FloatRange startSpeed { get; set; } = 2f;

    /// <summary>Diameter in world units at the start of a particle's life.</summary>
    public FloatRange startSize { get; set; } = 0.2f;

    public FloatRange startRotation { get; set; } = 0f;

    /// <summary>Degrees per second, clockwise on screen for positive values.</summary>
    public FloatRange spin { get; set; } = 0f;

    /// <summary>Size factor at birth and at death; in between it follows <see cref="sizeEase"/>.</summary>
    public float sizeStart { get; set; } = 1f;
    public float sizeEnd { get; set; } = 1f;
    public Ease sizeEase { get; set; } = Ease.Linear;

    public ColorRamp colorOverLife { get; set; } = ColorRamp.Between(Color.white, Color.white);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 gravity { get; set; }

    /// <summary>Share of the speed lost per second.</summary>
    public float drag { get; set; }

    /// <summary>Radius of the emission disc in world units (0 = a point).</summary>
    public float shapeRadius { get; set; }

    /// <summary>Emits from the rim of the disc only.</summary>
    public bool emitFromEdge { get; set; }

    /// <summary>
    /// Cone of directions around the object's up direction, in degrees; 360 sends each particle straight out from the
    /// disc's centre (a random way when it starts at the centre).
    /// </summary>
    public float spreadAngle { get; set; } = 360f;

    /// <summary>Particles stay where they were emitted when the object moves (false: they move with it).</summary>
    public bool worldSpace { get; set; } = true;

    /// <summary>Stretches a particle along its motion: extra length in world units per unit of speed.</summary>
    public float velocityStretch { get; set; }

    /// <summary>The particle picture (white, tinted by the colour curve); none draws round dots.</summary>
    public Sprite? sprite { get; set; }

    public bool useUnscaledTime { get; set; }

    public bool isEmitting { get; private set; }
    public int particleCount => _count;

    /// <summary>True while it still emits or any particle is alive.</summary>
    public bool IsAlive() => isEmitting || _count > 0;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        isEmitting = false;
        _count = 0;
    }

    /// <summary>Starts a fresh cycle; particles already alive keep flying.</summary>
    public void Play()
    {
        isEmitting = true;
        _cycleTime = 0f;
        _nextBurst = 0;
        _emitCarry = 0f;
        FireDueBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now (fewer when the emitter is full).</summary>
    public void Emit(int count)
    {
        var random = world.random;
        var origin = transform.position;
        var rot = transform.rotation;
        var (sinR, cosR) = MathF.SinCos(-rot * (MathF.PI / 180f));
        for (var k = 0; k < count && _count < _particles.Length; k++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var radius = emitFromEdge ? shapeRadius : shapeRadius * MathF.Sqrt((float)random.NextDouble());
            var (s, c) = MathF.SinCos(angle);
            var offset = new Vector2(c * radius, s * radius);
            Vector2 dir;
            if (spreadAngle >= 360f)
            {
                dir = radius > 1e-5f ? offset / radius : new Vector2(c, s);
            }
            else
            {
                var a = ((float)random.NextDouble() - 0.5f) * spreadAngle * (MathF.PI / 180f);
                var (sa, ca) = MathF.SinCos(a);
                dir = new Vector2(-sa, ca);
            }
            ref var p = ref _particles[_count++];
            var speed = startSpeed.Sample(random);
            if (worldSpace)
            {
                // Turned with the object (its rotation is counter-clockwise in degrees).
                offset = new Vector2(offset.X * cosR + offset.Y * sinR, -offset.X * sinR + offset.Y * cosR);
                dir = new Vector2(dir.X * cosR + dir.Y * sinR, -dir.X * sinR + dir.Y * cosR);
                p.position = new Vector2(origin.X + offset.X, origin.Y + offset.Y);
            }
            else
            {
                p.position = offset;
            }
            p.velocity = dir * speed;
            p.age = 0f;
            p.lifetime = MathF.Max(1e-3f, startLifetime.Sample(random));
            p.size = startSize.Sample(random);
            p.rotation = startRotation.Sample(random);
            p.spin = spin.Sample(random);
        }
    }

    protected override void Update()
    {
        var dt = useUnscaledTime ? world.clock.unscaledDeltaTime : world.clock.deltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (!isEmitting) return;
        _cycleTime += dt;
        if (emissionRate > 0f)
        {
            _emitCarry += emissionRate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        FireDueBursts();
        if (_cycleTime < duration) return;
        if (!looping)
        {
            isEmitting = false;
            return;
        }
        _cycleTime -= duration;
        _nextBurst = 0;
        FireDueBursts();
    }

    private void FireDueBursts()
    {
        var list = bursts;
        while (_nextBurst < list.Length && list[_nextBurst].time <= _cycleTime) Emit(list[_nextBurst++].count);
    }

    private void Simulate(float dt)
    {
        var g = gravity * dt;
        var keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap the last one in: order does not matter, and nothing moves in memory.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    internal override void Draw(IRenderer r, Camera cam)
    {
        if (_count == 0 || color.a <= 0f) return;
        var ppu = cam.PixelsPerUnit;
        var scale = MathF.Abs(transform.lossyScale.Y);
        var tint = color;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.age / p.lifetime;
            var c = colorOverLife.Evaluate(t) * tint;
            if (c.a <= 0.004f) continue;
            var size = p.size * (sizeStart + (sizeEnd - sizeStart) * Easing.Evaluate(sizeEase, t)) * scale;
            if (size <= 0f) continue;
            var world = worldSpace ? new Vector3(p.position, 0f) : transform.TransformPoint(new Vector3(p.position, 0f));
            var at = cam.WorldToScreen(world);
            if (sprite is null)
            {
                r.FillCircle(at, size * ppu * 0.5f, c);
                continue;
            }
            var length = size;
            var rotation = p.rotation;
            if (velocityStretch > 0f)
            {
                var v = worldSpace ? p.velocity : p.velocity * scale;
                length += v.Length() * velocityStretch;
                rotation = MathF.Atan2(v.X, v.Y) * (180f / MathF.PI);
            }
            r.DrawSprite(sprite, at, new Vector2(size * ppu, length * ppu), rotation, c, new PixelRect(0, 0, 1, 1));
        }
    }
}
