namespace Dotweave.Scenes;

public static partial class GameScene
{
    /// <summary>Overrides the frame rate the game asks for; 0 leaves the window unpaced, which is how its frame rate is measured.</summary>
    public const string FrameRateSetting = "game.targetFrameRate";

    static partial void BuildFlow(GameSceneContext ctx)
    {
        var log = ctx.Scene.Host.Services.Log;
        new SceneObject("GameDataManager", ctx.Managers).AddComponent<GameDataManager>();
        new SceneObject("LevelManager", ctx.Managers).AddComponent<LevelManager>(m =>
        {
            m.levels = LevelCatalogue.Load(ctx.Options, log);
            m.levelsPerChap = 20;
        });
        new SceneObject("GameController", ctx.Managers).AddComponent<GameController>();
        new SceneObject("GameManager", ctx.Managers).AddComponent<GameManager>(m => m.targetFrameRate = ctx.Settings.GetInt(FrameRateSetting, 60, 0, 1000));
    }
}
