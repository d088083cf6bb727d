/*
 * Selects how TweenManager.NextLoop treats the end points before each repeat.
 */
namespace Plankora.Engine;

public enum LoopType
{
    Restart,
    Yoyo,
    Incremental,
}
