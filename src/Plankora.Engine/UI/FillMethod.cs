/*
 * Two fill directions; Horizontal is zero, hence the default value.
 */
namespace Plankora.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
