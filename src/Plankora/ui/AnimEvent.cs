namespace Plankora;

/// <summary>A call at a time of a clip; a class for the same reason as <see cref="AnimTrack"/>.</summary>
public sealed record AnimEvent(float time, Action callback);
