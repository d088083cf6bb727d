/*
 * Names the ad network; AdsMgr ignores requests for any other value.
 */
namespace Plankora;

public enum AdsNetwork
{
    Admob = 0,
}
