/*
 * Names the ad placements, which key Admob's maps of ad objects.
 */
namespace Plankora;

public enum AdditionAdsType
{
    General = 0,
    BannerPauseGame = 1,
}
