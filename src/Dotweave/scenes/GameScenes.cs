namespace Dotweave.Scenes;

/// <summary>The build list: the loading scene at index 0 and the game scene at index 1.</summary>
public static class GameScenes
{
    public const int LoadingIndex = 0;
    public const int GameIndex = 1;

    public static void Register(SceneManager scenes, GameOptions options)
    {
        scenes.Register(new SceneDefinition("Loading", LoadingScene.Build));
        scenes.Register(new SceneDefinition("Game", scene => GameScene.Build(scene, options), GamePreload.Run));
    }
}
