namespace Dotweave.Engine.Services;

/// <summary>The data folder cannot be used at all; the message says why, for the player to read.</summary>
public sealed class DataFolderException(string message) : IOException(message);
