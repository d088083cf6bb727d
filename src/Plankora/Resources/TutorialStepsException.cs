namespace Plankora;

/// <summary>A tutorial step file that cannot be read; the message names the file, the line and the problem.</summary>
public sealed class TutorialStepsException : Exception
{
    public TutorialStepsException(string fileName, int line, string problem)
        : base($"{fileName} line {line}: {problem}")
    {
        FileName = fileName;
        Line = line;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>1-based line of the file the problem was found on.</summary>
    public int Line { get; }

    public string Problem { get; }
}
