namespace Quarterturn.Platform;

/// <summary>
/// A template: a recipe that builds a fresh object tree under a parent and returns its
/// <typeparamref name="T"/>. The tree is built in one batch, so creation hooks run after every
/// setting of the new objects is in place.
/// </summary>
public sealed class Prefab<T>
    where T : class
{
    private readonly Func<Scene, Node?, T> _build;

    public Prefab(Func<Scene, Node?, T> build) => _build = build;

    /// <summary>Builds a new copy under <paramref name="parent"/>.</summary>
    public T Instantiate(Node parent) => Instantiate(parent.Object.Scene, parent);

    public T Instantiate(Scene scene, Node? parent)
    {
        using (scene.Batch())
            return _build(scene, parent);
    }
}
