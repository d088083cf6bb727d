namespace Plankora;

/// <summary>A game data file that cannot be read; the message names the file, the line and the problem.</summary>
public abstract class DataFileException : Exception
{
    protected DataFileException(string fileName, int line, string problem)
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
