namespace Dotweave.Bench;

/// <summary>
/// One benchmark: something built once, then measured frame by frame beside a baseline that does
/// the least work over the same number of objects. Add a case as one class implementing this
/// interface anywhere in this project; the harness finds it.
/// </summary>
public interface IBenchCase : IDisposable
{
    /// <summary>Short, unique, kebab-case: what the command line picks cases by.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Builds the scene (or whatever is measured) and returns how many objects it holds.</summary>
    int Setup();

    /// <summary>Runs one frame of what is measured.</summary>
    void Frame();

    /// <summary>Runs one frame of the baseline over <paramref name="objects"/> objects.</summary>
    void Baseline(int objects);
}
