namespace Edgewise.Engine.Replay;

/// <summary>A replay file that cannot be played: truncated, of another version, or with a line that makes no sense.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
