using System.Numerics;

namespace Rollbeat.Engine.Core;

/// <summary>
/// One loaded scene: its objects and the lists the frame walks. Changes made while a list is being
/// walked (new components, destroyed objects) take effect after that pass.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<Component> updateList = [];
    private readonly List<Component> fixedList = [];
    private readonly List<Component> startQueue = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> destroyComponentQueue = [];
    private readonly List<Component> scratch = [];
    private bool updateListDirty;
    private bool fixedListDirty;
    private long nextHookOrder;

    // While a hook list is walked: the index being run and the end of the pass (-1 when not walking).
    private int updateAt = -1;
    private int updateEnd;
    private int fixedAt = -1;
    private int fixedEnd;

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }

    public GameEngine Engine { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The camera the world is drawn from and pointer positions are converted with.</summary>
    public Camera? MainCamera { get; set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Components waiting for their start hook: only ones switched on and enabled.</summary>
    internal int PendingStarts => startQueue.Count;

    /// <summary>Components the frame walks for their frame hooks.</summary>
    internal int FrameHookCount => updateList.Count;

    /// <summary>Components each fixed step walks for their step hooks.</summary>
    internal int StepHookCount => fixedList.Count;

    /// <summary>Makes a new object, switched on unless told otherwise, under a parent or at the root.</summary>
    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var go = CreateDetached(name, active);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }
        else
        {
            go.RefreshActive();
        }

        return go;
    }

    /// <summary>
    /// Copies a template (its whole tree, components and settings) and places the copy at a world
    /// position and rotation, switched on. Creation hooks of the copy run before this returns.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template);
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, true);
        }

        copy.SetActive(true);
        return copy;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Instantiate(template, position, EulerMath.ToQuaternion(eulerAngles), parent);

    /// <summary>Copies a template keeping its local placement, under a parent or at the root.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
        }

        copy.SetActive(true);
        return copy;
    }

    /// <summary>Finds an object by name or by a path "root/child/grandchild", switched on or off.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name == head && !r.IsDestroyed)
            {
                return slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.GameObject;
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the scene, switched on or off.</summary>
    public List<T> FindAll<T>(List<T>? into = null)
        where T : class
    {
        into ??= [];
        foreach (var r in roots)
        {
            r.GetComponentsInChildren(true, into);
        }

        return into;
    }

    public void Destroy(GameObject go)
    {
        if (go.Scene != this || !go.MarkDestroyed())
        {
            return;
        }

        destroyQueue.Add(go);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.MarkDestroyed();
        Engine.Routines.StopAll(component);
        Engine.TimedCalls.Cancel(component, null);
        destroyComponentQueue.Add(component);
    }

    internal GameObject CreateDetached(string name, bool active)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"scene '{Name}' is unloaded");
        }

        var go = new GameObject(this, name, active);
        roots.Add(go);
        return go;
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void OnParentChanging(GameObject go, Transform? newParent)
    {
        if (go.Transform.Parent == null)
        {
            roots.Remove(go);
        }

        if (newParent == null)
        {
            roots.Add(go);
        }
    }

    /// <summary>Gives a component its place in the hook lists, once, when it first wakes.</summary>
    internal void Register(Component c)
    {
        if (c.HookOrder < 0)
        {
            c.HookOrder = nextHookOrder++;
        }
    }

    /// <summary>
    /// A component switched on joins the hook lists at its place (the order of first registration),
    /// so a track of thousands of hidden notes costs the frame nothing until they are shown. A
    /// component woken while a list is walked runs from the next pass, as before; one switched on
    /// again runs in this pass if its place is still ahead.
    /// </summary>
    internal void Listen(Component c)
    {
        if (c.HookOrder < 0)
        {
            Register(c);
        }

        if (c.Hooks.Update && !c.InUpdateList)
        {
            c.InUpdateList = true;
            Insert(updateList, c, ref updateAt, ref updateEnd);
        }

        if (c.Hooks.FixedUpdate && !c.InFixedList)
        {
            c.InFixedList = true;
            Insert(fixedList, c, ref fixedAt, ref fixedEnd);
        }
    }

    /// <summary>A component switched off leaves the hook lists when the frame's changes are flushed.</summary>
    internal void Unlisten(Component c)
    {
        updateListDirty |= c.InUpdateList;
        fixedListDirty |= c.InFixedList;
    }

    internal void QueueStart(Component c)
    {
        if (!c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    /// <summary>Runs the start hooks that are due; while paused only those of objects that run while paused.</summary>
    internal void RunStarts(bool pausedOnly = false)
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        // Start hooks may switch on more objects; those start in the next pass.
        scratch.Clear();
        scratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in scratch)
        {
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
            {
                // Switched off before its start: it queues again when it is switched on.
                continue;
            }

            if (pausedOnly && !c.GameObject.RunsWhilePausedInHierarchy)
            {
                // Held by the pause: it starts when the game goes on.
                QueueStart(c);
                continue;
            }

            c.Started = true;
            if (c.Hooks.Start)
            {
                c.RunStart();
            }
        }

        scratch.Clear();
    }

    /// <summary>Runs the frame hooks; while paused only those of objects that run while paused.</summary>
    internal void RunUpdates(bool pausedOnly = false)
    {
        updateEnd = updateList.Count;
        for (updateAt = 0; updateAt < updateEnd; updateAt++)
        {
            var c = updateList[updateAt];
            if (c.IsDestroyed)
            {
                updateListDirty = true;
                continue;
            }

            if (c.Started && c.IsActiveAndEnabled && (!pausedOnly || c.GameObject.RunsWhilePausedInHierarchy))
            {
                c.RunUpdate();
            }
        }

        updateAt = -1;
    }

    internal void RunFixedUpdates()
    {
        fixedEnd = fixedList.Count;
        for (fixedAt = 0; fixedAt < fixedEnd; fixedAt++)
        {
            var c = fixedList[fixedAt];
            if (c.IsDestroyed)
            {
                fixedListDirty = true;
                continue;
            }

            if (c.Started && c.IsActiveAndEnabled)
            {
                c.RunFixedUpdate();
            }
        }

        fixedAt = -1;
    }

    internal void FlushDestroyed()
    {
        if (destroyComponentQueue.Count > 0)
        {
            foreach (var c in destroyComponentQueue)
            {
                c.FinishDestroy();
                c.GameObjectOrNull?.RemoveComponent(c);
                Engine.Physics.Forget(c);
            }

            destroyComponentQueue.Clear();
            updateListDirty = fixedListDirty = true;
        }

        if (destroyQueue.Count > 0)
        {
            // Hooks may destroy more; take the queue as it stands and loop.
            while (destroyQueue.Count > 0)
            {
                var batch = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in batch)
                {
                    FinishDestroy(go);
                    if (go.Transform.Parent == null)
                    {
                        roots.Remove(go);
                    }

                    go.Transform.DetachForDestroy();
                }
            }

            updateListDirty = fixedListDirty = true;
        }

        if (updateListDirty)
        {
            updateList.RemoveAll(LeavesUpdateList);
            updateListDirty = false;
        }

        if (fixedListDirty)
        {
            fixedList.RemoveAll(LeavesFixedList);
            fixedListDirty = false;
        }
    }

    internal void Unload()
    {
        foreach (var r in roots.ToArray())
        {
            Destroy(r);
        }

        FlushDestroyed();
        IsUnloaded = true;
    }

    private void FinishDestroy(GameObject go)
    {
        foreach (var c in go.Components)
        {
            c.MarkDestroyed();
            c.FinishDestroy();
            Engine.Physics.Forget(c);
        }

        Engine.TimedCalls.CancelAllOf(go);
        Engine.Tweens.KillAllOf(go);
        foreach (var child in go.Transform.Children)
        {
            FinishDestroy(child.GameObject);
        }
    }
    private static bool LeavesUpdateList(Component c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            c.InUpdateList = false;
            return true;
        }

        return false;
    }

    private static bool LeavesFixedList(Component c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            c.InFixedList = false;
            return true;
        }

        return false;
    }

    private static void Insert(List<Component> list, Component c, ref int at, ref int end)
    {
        // New components come last; one switched on again goes back to its place.
        var i = list.Count;
        if (i > 0 && list[i - 1].HookOrder > c.HookOrder)
        {
            int lo = 0, hi = i;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (list[mid].HookOrder < c.HookOrder)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            i = lo;
        }

        list.Insert(i, c);
        if (at >= 0)
        {
            // Keep the pass walking the same components: behind the one running, the rest shift.
            if (i <= at)
            {
                at++;
            }

            if (i < end)
            {
                end++;
            }
        }
    }
}
