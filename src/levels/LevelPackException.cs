namespace Qirtaly.Levels;

/// <summary>A level pack that cannot be used: the message names the file, the level and the problem.</summary>
public sealed class LevelPackException(string message, Exception? inner = null) : Exception(message, inner);
