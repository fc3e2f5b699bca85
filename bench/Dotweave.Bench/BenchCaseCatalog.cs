namespace Dotweave.Bench;

/// <summary>Every benchmark case of this assembly: each concrete class implementing <see cref="IBenchCase"/> with a parameterless constructor.</summary>
public static class BenchCaseCatalog
{
    public static IReadOnlyList<Type> All() =>
        typeof(IBenchCase).Assembly.GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();

    public static IBenchCase Create(Type t) => (IBenchCase)Activator.CreateInstance(t)!;

    /// <summary>Cases whose name contains any of the words; all of them when no word is given.</summary>
    public static IEnumerable<IBenchCase> Pick(IReadOnlyCollection<string> words)
    {
        foreach (var t in All())
        {
            var c = Create(t);
            if (words.Count == 0 || words.Any(w => c.Name.Contains(w, StringComparison.OrdinalIgnoreCase))) yield return c;
            else c.Dispose();
        }
    }
}
