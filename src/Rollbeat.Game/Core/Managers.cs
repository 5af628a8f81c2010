using Rollbeat.Engine.Core;

namespace Rollbeat.Game.Core;

/// <summary>
/// The running engine's managers, one of each kind, as the game reaches them through their static
/// <c>instance</c>. They live in the engine's registry, so a new start of the game (or a second
/// engine beside the first) begins with none. A manager asked for that is not there is an error
/// with its name; code that runs where a manager is absent by design asks with <see cref="Find{T}"/>.
/// </summary>
public static class Managers
{
    /// <summary>The engine the game runs in on this flow of control.</summary>
    public static GameEngine Engine =>
        GameEngine.Current ?? throw new InvalidOperationException("no engine runs here: the game was reached outside a frame or a scene build");

    /// <summary>The manager of kind <typeparamref name="T"/>; an error naming it when the scene has none.</summary>
    public static T Require<T>()
        where T : Component =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is in the scene '{Engine.Scene.Name}'");

    /// <summary>The manager of kind <typeparamref name="T"/>, or null where the scene has none (or no engine runs).</summary>
    public static T? Find<T>()
        where T : Component =>
        GameEngine.Current?.Registry.Find<T>() is { IsDestroyed: false } held ? held : null;

    /// <summary>
    /// Makes <paramref name="manager"/> the one of its kind unless a live one is already there: a
    /// copy of a manager's object (a template's clone) never takes over from the original.
    /// </summary>
    public static void Register<T>(T manager)
        where T : Component
    {
        var registry = manager.Engine.Registry;
        if (registry.Find<T>() is { IsDestroyed: false } held && !ReferenceEquals(held, manager))
        {
            return;
        }

        registry.Put(manager);
    }

    /// <summary>Plain state of the game's kept on the engine, made fresh at a new start.</summary>
    public static T State<T>()
        where T : class, new() => Engine.Registry.GetOrAdd<T>();

    /// <summary>Forgets every manager and every piece of state: a new start of the game.</summary>
    public static void Clear(GameEngine engine) => engine.Registry.Clear();
}
