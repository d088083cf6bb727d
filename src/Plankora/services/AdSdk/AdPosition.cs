/*
 * Names the screen edge that an IAdSdk banner docks to.
 */
namespace Plankora;

public enum AdPosition
{
    Bottom,
}
