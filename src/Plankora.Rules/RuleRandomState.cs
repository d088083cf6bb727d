namespace Plankora;

/// <summary>The four words of a <see cref="RuleRandom"/>'s state, as a saved game keeps them.</summary>
public readonly record struct RuleRandomState(uint s0, uint s1, uint s2, uint s3);
