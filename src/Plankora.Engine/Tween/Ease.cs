/*
 * Names the curves Easing.Evaluate applies to a tween's progress; a reset tween uses OutQuad.
 */
namespace Plankora.Engine;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutElastic,
    OutBounce,
}
