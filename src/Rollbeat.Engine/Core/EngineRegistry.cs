namespace Rollbeat.Engine.Core;

/// <summary>
/// The game's one-of-a-kind objects (its managers, the catalogues it parsed, a few flags), kept by
/// type on the engine that runs them: two engines side by side never see each other's, and a new
/// start of the game is one <see cref="Clear"/>. Used from the main thread only.
/// </summary>
public sealed class EngineRegistry
{
    private readonly Dictionary<Type, object> slots = [];

    /// <summary>What is kept under <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>()
        where T : class => slots.TryGetValue(typeof(T), out var held) ? (T)held : null;

    /// <summary>Keeps <paramref name="value"/> under <typeparamref name="T"/>, in place of whatever was there.</summary>
    public void Put<T>(T value)
        where T : class => slots[typeof(T)] = value;

    /// <summary>What is kept under <typeparamref name="T"/>, made fresh the first time it is asked for.</summary>
    public T GetOrAdd<T>()
        where T : class, new()
    {
        if (!slots.TryGetValue(typeof(T), out var held))
        {
            held = new T();
            slots[typeof(T)] = held;
        }

        return (T)held;
    }

    /// <summary>Everything forgotten, as at a fresh start.</summary>
    public void Clear() => slots.Clear();
}
