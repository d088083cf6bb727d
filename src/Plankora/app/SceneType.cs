/*
 * Numbers the scenes from 0, so an unset SceneType reads as Loading.
 */
namespace Plankora;

public enum SceneType
{
    Loading = 0,
    Home = 1,
    Gameplay = 2,
}
