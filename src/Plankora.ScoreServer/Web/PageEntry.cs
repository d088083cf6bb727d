namespace Plankora.ScoreServer.Web;

/// <summary>
/// One row of a board as the public page shows it. <paramref name="reached"/> is when the best was reached (UTC),
/// null when the store keeps no date; <paramref name="verified"/> is null when the store says nothing about
/// verification, so the page shows a date or a verified column only for boards whose rows carry one.
/// </summary>
public readonly record struct PageEntry(long rank, string name, int score, DateTime? reached = null, bool? verified = null);
