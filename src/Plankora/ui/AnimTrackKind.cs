using System.Numerics;
using Plankora.Engine;

namespace Plankora;

public enum AnimTrackKind
{
    Scale,
    Offset,
    Fade,
}
