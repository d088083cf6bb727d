using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// One animated value of a clip: from a start value to the element's resting value. A class, so a clip's list of
/// tracks runs on the library's shared, precompiled list code (a list of a struct of ours is compiled at run time).
/// </summary>
public sealed record AnimTrack(AnimTrackKind kind, Transform target, Graphic? graphic, Vector2 from, Vector2 rest, float start, float duration, Ease ease);
