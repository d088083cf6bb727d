using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>One animated value of a clip: from a start value to the element's resting value.</summary>
public readonly record struct AnimTrack(AnimTrackKind kind, Transform target, Graphic? graphic, Vector2 from, Vector2 rest, float start, float duration, Ease ease);
