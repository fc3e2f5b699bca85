using System.Reflection;
using System.Runtime.CompilerServices;
using Dotweave.Flow;
using Dotweave.Tests.Board;

namespace Dotweave.Tests.Hosting;

/// <summary>
/// Every static field of the game that a run can change is back to what it was before the run
/// once the host has shut down, so no test inherits another's state. A static added without a
/// reset fails here with its name.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class GameStaticsTests
{
    /// <summary>Fields the game can assign; constants, read-only fields and the compiler's own caches cannot be.</summary>
    private static List<FieldInfo> MutableStatics() => typeof(GameManager).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && !Growing.ContainsKey(Name(f)))
        .ToList();

    /// <summary>Statics that must not go back, with the reason.</summary>
    private static readonly Dictionary<string, string> Growing = new()
    {
        // A dependency check that finishes on its worker after its run was torn down compares run numbers.
        ["Dotweave.Ads.FirebaseManager._run"] = "counts runs, so a late check of an old run is told apart",
        // What it holds counts only while it equals the run counter; a late check of an old run
        // may leave that old number behind after any reset, by design.
        ["Dotweave.Ads.FirebaseManager._initializedInRun"] = "the run whose dependency check finished",
    };

    /// <summary>Values by value; objects by identity, so a static pointing to another run's object counts as left over.</summary>
    private static bool Same(object? a, object? b) =>
        a is null || b is null || a.GetType().IsValueType || a is string or Delegate ? Equals(a, b) : ReferenceEquals(a, b);

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    [Fact]
    public void A_run_of_the_game_leaves_every_static_field_as_it_found_it()
    {
        var fields = MutableStatics();
        Assert.NotEmpty(fields);
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));

        using (var b = BoardGame.Start(BoardLevels.TwoPathsSquare()))
        {
            // Something of every subsystem: the board solved (save, sound, completion ripple),
            // the level flow moving on, a hint, focus lost and back, the quit path.
            b.Drag(BoardLevels.TwoPathsSquareColor1);
            b.Drag(BoardLevels.TwoPathsSquareColor2);
            Assert.True(b.Controller.wasCompleted);
            b.Game.Step(1f);
            b.Controller.LoadLevel(BoardLevels.TeleportRow());
            b.Controller.UseHint();
            b.Game.SetFocus(false);
            b.Game.Step(0.5f);
            b.Game.SetFocus(true);
            b.Game.Step(0.5f);
            b.Game.Quit();
            var changed = fields.Where(f => !Same(before[f], f.GetValue(null))).Select(Name).ToList();
            // The run must have reached the statics this test is about, or it proves nothing.
            Assert.Contains("Dotweave.Board.GameplayController.instance", changed);
        }

        var left = fields.Where(f => !Same(before[f], f.GetValue(null))).Select(f => $"{Name(f)} = {f.GetValue(null) ?? "null"}").ToList();
        Assert.True(left.Count == 0, "not reset when the host shut down:\n" + string.Join("\n", left));
    }
}
