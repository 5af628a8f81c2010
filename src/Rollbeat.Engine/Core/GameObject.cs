namespace Rollbeat.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a layer, a transform and a list of components. Switched off, it runs
/// no hooks, meets nothing and its routines stop; tweens on it keep running.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeInHierarchy;

    internal GameObject(Scene scene, string name, bool active)
    {
        Scene = scene;
        Name = name;
        ActiveSelf = active;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Collision layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; }

    public GameEngine Engine => Scene.Engine;

    public bool ActiveSelf { get; private set; }

    /// <summary>Switched on itself and all its parents, and not destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// This object and everything under it keep running while the game is paused (a pause panel):
    /// their hooks run, and their tweens and routines follow <see cref="EngineTime.UnpausedNow"/>.
    /// </summary>
    public bool RunsWhilePaused { get; set; }

    /// <summary>The object or one of its parents runs while the game is paused.</summary>
    public bool RunsWhilePausedInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.RunsWhilePaused)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public override string ToString() => Name;

    /// <summary>Adds a new component; on an active object its creation hook runs at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Attaches a component made by the caller, with its settings already filled in (scene builders
    /// use object initialisers). On an active object its creation hook runs at once.
    /// </summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.GameObjectOrNull != null)
        {
            throw new InvalidOperationException($"component {component.GetType().Name} is already attached to '{component.GameObjectOrNull.Name}'");
        }

        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            component.Activate();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>(List<T>? into = null)
        where T : class
    {
        into ??= [];
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        return into;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null)
        where T : class
    {
        into ??= [];
        if (!includeInactive && !activeInHierarchy)
        {
            return into;
        }

        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(includeInactive, into);
        }

        return into;
    }

    /// <summary>Switches the object on or off. Switching on for the first time runs creation hooks at once.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value)
        {
            return;
        }

        ActiveSelf = value;
        RefreshActive();
    }

    /// <summary>Destroys the object and everything below it at the end of the frame; it stops taking part at once.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnHierarchyChanged() => RefreshActive();

    /// <summary>Marks this object and its subtree destroyed; returns false if it already was.</summary>
    internal bool MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return false;
        }

        var wasActive = activeInHierarchy;
        IsDestroyed = true;
        activeInHierarchy = false;
        if (wasActive)
        {
            foreach (var c in components)
            {
                c.Deactivate();
            }
        }

        Engine.OnObjectSwitchedOff(this);
        foreach (var child in Transform.Children)
        {
            child.GameObject.MarkDestroyed();
        }

        return true;
    }

    internal void RefreshActive()
    {
        var now = !IsDestroyed && ActiveSelf && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;

        // Snapshot: a hook may add components or switch other objects.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (now)
            {
                components[i].Activate();
            }
            else
            {
                components[i].Deactivate();
            }

            if (activeInHierarchy != now)
            {
                // A hook switched this object again; that call has done the rest.
                return;
            }
        }

        if (!now)
        {
            Engine.OnObjectSwitchedOff(this);
        }

        var childCount = Transform.ChildCount;
        for (var i = 0; i < childCount && i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActive();
        }
    }
}
