using Dotweave.Engine;
using Dotweave.Engine.Hosting;
using Dotweave.Flow;
using Dotweave.Hosting;
using Dotweave.Puzzle;

// A game the crash tests stop from outside, in one of two modes:
// - save: loads the saved game the way the game does, says which stock it found, then saves over
//   and over with the stock counting up, printing each number once its save has returned. The
//   record's length changes with every save so a torn write would show. The test kills it.
// - claim: loads the saved game, then earns stock in memory only, one a frame, printing each
//   number; nothing is saved until the quit. The test sends it a quit signal, which must take
//   the window's quit road: the game hears it is quitting, saves, and the loop ends.
if (args.Length != 2 || args[1] is not ("save" or "claim"))
{
    Console.Error.WriteLine("usage: Dotweave.SaveCrashChild <data folder> save|claim");
    return 2;
}

var options = new GameOptions { DataDir = args[0], Headless = true };
var services = GameServices.Create(options, console: false);
var host = new GameHost(new HeadlessPlatform(), services);
host.Scenes.Register(new SceneDefinition("Save loop", scene =>
{
    var managers = new SceneObject("Managers", scene);
    new SceneObject("GameManager", managers).AddComponent<GameManager>();
    new SceneObject("LevelManager", managers).AddComponent<LevelManager>(m =>
        m.levels = Enumerable.Range(0, 30).Select(i => new Level { index = i }).ToList());
    new SceneObject("GameDataManager", managers).AddComponent<GameDataManager>();
}));
host.Scenes.LoadScene(0);

if (args[1] == "claim")
{
    bool quit = false;
    using var signals = new QuitSignals(() => Volatile.Write(ref quit, true), services.Log);
    // The first frame starts the managers through GameManager, as in the game.
    host.Frame(1f / 60f, default);
    var claimed = GameDataManager.instance!.gameData;
    Console.WriteLine($"ready {claimed.hints}");
    while (!Volatile.Read(ref quit))
    {
        claimed.hints++;
        Console.WriteLine(claimed.hints);
        host.Frame(1f / 60f, default);
    }
    host.Quit();
    return 0;
}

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
