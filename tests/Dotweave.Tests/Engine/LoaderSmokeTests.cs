/*
 * Starts the game in a temporary directory and checks that the Loading scene gives way to Game
 * between 2.2 and 2.5 stepped seconds.
 */
namespace Dotweave.Tests.Engine;

[Collection(SceneCollection.Name)]
public sealed class LoaderSmokeTests
{
    [Fact]
    public void Loading_scene_hands_over_to_the_game_scene_after_about_two_and_a_third_seconds()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(dir.Path);
        Assert.Equal("Loading", game.Scene.Name);
        game.Step(2.2f);
        Assert.Equal("Loading", game.Scene.Name);
        game.Step(0.3f);
        Assert.Equal("Game", game.Scene.Name);
    }
}
