namespace Dotweave.Tests.Window;

/// <summary>raylib has one window per process: the tests that draw share it and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
