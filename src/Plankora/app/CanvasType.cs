/*
 * Identifies five canvases by explicit numbers, running from 0 to 4 without gaps.
 */
namespace Plankora;

public enum CanvasType
{
    CanvasMainHome = 0,
    CanvasPopupHome = 1,
    CanvasGameplay = 2,
    CanvasPopupGameplay = 3,
    CanvasPopupGeneral = 4,
}
