namespace Plankora;

/// <summary>
/// How well a level was won, one to three stars: on a timed level by the share of time left, otherwise by the
/// score over the target (a level with no points goal counts 150 points a goal as its target).
/// </summary>
public static class LevelStars
{
    public const int PointsPerGoal = 150;

    public static int Of(int score, int targetScore, int goals, int secondsLeft, int timeLimit)
    {
        if (timeLimit > 0)
        {
            var left = Math.Clamp(secondsLeft, 0, timeLimit) / (float)timeLimit;
            return left >= 0.5f ? 3 : left >= 0.25f ? 2 : 1;
        }
        var target = targetScore > 0 ? targetScore : Math.Max(1, goals) * PointsPerGoal;
        var over = score / (float)target;
        return over >= 2f ? 3 : over >= 1.5f ? 2 : 1;
    }
}
