/*
 * Separates answered requests from failed ones; refusal codes travel in Success text.
 */
namespace Plankora;

public enum HttpRequestCallback
{
    Success = 0,
    Error = 1,
}
