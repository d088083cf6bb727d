namespace Plankora;

/// <summary>A shape catalogue file that cannot be read; the message names the file, the line and the problem.</summary>
public sealed class ShapeCatalogueException(string fileName, int line, string problem)
    : DataFileException(fileName, line, problem);
