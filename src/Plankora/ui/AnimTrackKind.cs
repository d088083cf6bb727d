/*
 * Selects which property AnimClip.Sample writes for a track.
 */
namespace Plankora;

public enum AnimTrackKind
{
    Scale,
    Offset,
    Fade,
}
