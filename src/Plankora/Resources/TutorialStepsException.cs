namespace Plankora;

/// <summary>A tutorial step file that cannot be read; the message names the file, the line and the problem.</summary>
public sealed class TutorialStepsException(string fileName, int line, string problem)
    : DataFileException(fileName, line, problem);
