/*
 * Checks the scope returned by ComposeTable.SkipWhileWindowOpens: it changes the native
 * environment value while open and puts it back on disposal, unless the variable was already set.
 * Both tests touch the environment of the whole process, so they share a collection that does not
 * run in parallel.
 */
using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Window;

/// <summary>The compose table is skipped only while the window opens, and never over the player's own.</summary>
[Collection(ComposeTableTests.Name)]
public sealed class ComposeTableTests
{
    public const string Name = "Compose table (process environment)";

    [Fact]
    public void An_empty_table_stands_only_while_the_window_opens()
    {
        // The test needs the variable unset beforehand, since a value already there would be left
        // alone.
        Assert.Null(Environment.GetEnvironmentVariable(ComposeTable.Variable));
        Assert.Null(ComposeTable.NativeValue());
        using (ComposeTable.SkipWhileWindowOpens())
            Assert.Equal("/dev/null", ComposeTable.NativeValue());
        Assert.Null(ComposeTable.NativeValue());
    }

    [Fact]
    public void A_table_the_player_chose_is_left_alone()
    {
        // On Unix, .NET keeps its own copy of the environment, so the value set next does not
        // reach the native one. Both readings must therefore equal this one.
        var before = ComposeTable.NativeValue();
        Environment.SetEnvironmentVariable(ComposeTable.Variable, "/home/player/.XCompose");
        try
        {
            using (ComposeTable.SkipWhileWindowOpens())
                Assert.Equal(before, ComposeTable.NativeValue());
            Assert.Equal(before, ComposeTable.NativeValue());
        }
        finally
        {
            // Null removes the variable, which the other test expects to be absent.
            Environment.SetEnvironmentVariable(ComposeTable.Variable, null);
        }
    }
}

[CollectionDefinition(ComposeTableTests.Name, DisableParallelization = true)]
public sealed class ComposeTableCollection;
