namespace Plankora;

/// <summary>A drop has been played; <paramref name="lines"/> is the number of lines it cleared (0 for none).</summary>
public delegate void OnTurnPlayed(int lines);
