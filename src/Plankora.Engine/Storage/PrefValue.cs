namespace Plankora.Engine;

internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text);
