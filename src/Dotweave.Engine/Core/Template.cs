namespace Dotweave.Engine;

/// <summary>
/// A factory that builds a fresh object (and its children) under a parent and returns the component
/// callers want from it. Scene code writes these; nothing is cloned by reflection.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<SceneObject, T> _build;

    public Template(Func<SceneObject, T> build) => _build = build;

    public T Instantiate(SceneObject parent) => _build(parent);
}
