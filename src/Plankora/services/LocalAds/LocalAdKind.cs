/*
 * Tells apart the three forms an ad can take.
 */
namespace Plankora;

public enum LocalAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
