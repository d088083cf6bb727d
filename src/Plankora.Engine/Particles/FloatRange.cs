namespace Plankora.Engine;

/// <summary>A value drawn uniformly between two bounds each time it is sampled; equal bounds make a constant.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public FloatRange(float constant) : this(constant, constant) { }

    public float Sample(Random random) => min == max ? min : min + (max - min) * (float)random.NextDouble();

    public static implicit operator FloatRange(float constant) => new(constant);
}
