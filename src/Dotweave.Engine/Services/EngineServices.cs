namespace Dotweave.Engine.Services;

/// <summary>
/// The services a running game can reach: the fixed ones as properties, and the SDK stand-ins
/// (ads, analytics, remote configuration, share) by type through <see cref="Get{T}"/>.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _extra = new();

    public EngineServices(DataFolder dataFolder, ILog log, IPreferences prefs, IClock clock, IRandom random, IAppServices app)
    {
        DataFolder = dataFolder;
        Log = log;
        Prefs = prefs;
        Clock = clock;
        Random = random;
        App = app;
    }

    public DataFolder DataFolder { get; }
    public ILog Log { get; }
    public IPreferences Prefs { get; }
    public IClock Clock { get; }
    public IRandom Random { get; }
    public IAppServices App { get; }

    public void Set<T>(T service) where T : class => _extra[typeof(T)] = service;

    private readonly List<Action> _atShutdown = new();

    /// <summary>
    /// Something to do whenever a host on these services shuts down, after its scene is gone: where
    /// a game puts back what it keeps in statics, so no host has to remember it.
    /// </summary>
    public void AtShutdown(Action action) => _atShutdown.Add(action);

    internal void ShutDown()
    {
        foreach (var action in _atShutdown) action();
    }

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not registered");

    public T? TryGet<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
