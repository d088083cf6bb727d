namespace Plankora.Engine;

/// <summary><paramref name="count"/> particles at once, <paramref name="time"/> seconds into each cycle of the emitter.</summary>
public readonly record struct Burst(float time, int count);
