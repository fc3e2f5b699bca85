namespace Dotweave.Tests.Levels;

/// <summary>
/// The level tool's commands draw a live progress display on the one console, and the console takes
/// one live display at a time: tests that run the commands take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LevelToolCollection
{
    public const string Name = "Level tool commands";
}
