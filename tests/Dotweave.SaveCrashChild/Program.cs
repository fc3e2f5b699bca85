using Dotweave.Puzzle;
using Dotweave.Engine;
using Dotweave.Engine.Hosting;
using Dotweave.Flow;
using Dotweave.Hosting;

// Loads the saved game in the given folder the way the game does, says which stock it found,
// then saves over and over with the stock counting up, printing each number once its save
// has returned. The record's length changes with every save so a torn write would show.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Dotweave.SaveCrashChild <data folder>");
    return 2;
}

var options = new GameOptions { DataDir = args[0], Headless = true };
var host = new GameHost(new HeadlessPlatform(), GameServices.Create(options, console: false));
host.Scenes.Register(new SceneDefinition("Save loop", scene =>
{
    var managers = new SceneObject("Managers", scene);
    new SceneObject("LevelManager", managers).AddComponent<LevelManager>(m =>
        m.levels = Enumerable.Range(0, 30).Select(i => new Level { index = i }).ToList());
    new SceneObject("GameDataManager", managers).AddComponent<GameDataManager>();
}));
host.Scenes.LoadScene(0);

var saved = GameDataManager.instance!;
saved.OnStart();
LevelManager.instance!.OnStart();
var data = saved.gameData;
Console.WriteLine($"ready {data.hints}");

for (int i = data.hints + 1; ; i++)
{
    data.hints = i;
    data.skips = -i % 1000 + 1000;
    data.levelDatas = Enumerable.Range(0, 1 + i * 37 % 300).Select(j => (LevelStaged)((i + j) % 3)).ToList();
    if (!saved.SaveGameData())
    {
        Console.WriteLine("save failed");
        return 1;
    }
    Console.WriteLine(i);
}
