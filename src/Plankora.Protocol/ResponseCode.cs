namespace Plankora.Protocol;

/// <summary>The values of an answer's <c>code</c>.</summary>
public static class ResponseCode
{
    /// <summary>Not done: the server could not answer (its store is down) or the answer could not be read. Also
    /// what a check id answers for an id of the wrong shape, since 0 there would mean "free".</summary>
    public const int Failed = -1;

    /// <summary>Refused, with the reason in <c>msg</c>; for a check id: the id is free.</summary>
    public const int No = 0;

    /// <summary>Done; for a check id: the id exists.</summary>
    public const int Ok = 1;

    /// <summary>A report or rename for an id the server does not know (its board was reset, or it is another
    /// server): register the id again, then send it again.</summary>
    public const int UnknownPlayer = 2;
}
