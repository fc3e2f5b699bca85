namespace Dotweave.Scenes;

/// <summary>The build list: the loading scene at index 0 and the game scene at index 1.</summary>
public static class GameScenes
{
    public const int LoadingIndex = 0;
    public const int GameIndex = 1;

    /// <param name="afterGameSceneBuilt">For a test that puts something in place before the game scene's first frame.</param>
    public static void Register(SceneManager scenes, GameOptions options, Action<Scene>? afterGameSceneBuilt = null)
    {
        scenes.Register(new SceneDefinition("Loading", LoadingScene.Build));
        scenes.Register(new SceneDefinition("Game", scene =>
        {
            GameScene.Build(scene, options);
            afterGameSceneBuilt?.Invoke(scene);
        }, GamePreload.Run));
    }
}
