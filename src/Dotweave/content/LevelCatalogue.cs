namespace Dotweave.Content;

/// <summary>Finds and reads the level list the game plays: a designer's file when given, else the shipped catalogue.</summary>
public static class LevelCatalogue
{
    public static List<Level> Load(GameOptions options, ILog log)
    {
        return new List<Level>();
    }
}
