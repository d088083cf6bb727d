using Plankora.Engine;

namespace Plankora;

public enum AdsNetwork
{
    HouseAds = 0,
}
