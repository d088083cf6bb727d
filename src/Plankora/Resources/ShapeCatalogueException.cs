using Plankora.Engine;

namespace Plankora;

/// <summary>A shape catalogue file that cannot be read; the message names the file, the line and the problem.</summary>
public sealed class ShapeCatalogueException : Exception
{
    public ShapeCatalogueException(string fileName, int line, string problem)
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
