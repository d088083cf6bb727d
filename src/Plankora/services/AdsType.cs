/*
 * Selects which kind of ad AdsMgr requests, shows or checks.
 */
namespace Plankora;

public enum AdsType
{
    Banner = 0,
    Interstitial = 1,
    RewardVideo = 2,
}
