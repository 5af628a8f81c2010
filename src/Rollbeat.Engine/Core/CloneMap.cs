namespace Rollbeat.Engine.Core;

/// <summary>Maps the objects, transforms and components of a template to those of its copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of something in the template's tree, or the thing itself when it lies outside.</summary>
    public T Resolve<T>(T original)
        where T : class => map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal bool TryResolve(object original, out object copy) => map.TryGetValue(original, out copy!);
}
