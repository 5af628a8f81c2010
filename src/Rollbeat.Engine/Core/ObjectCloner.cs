/*
 * Copies a template's tree in passes that share one map from originals to copies. CopyTree builds
 * the objects and unattached component copies and fills the map, then Remap redirects the
 * references in each copy's fields, the copies are attached to their owners, and OnCloned runs on
 * each. The passes cannot be merged, because a field may point at an object the walk reaches
 * later. The root comes back switched off; Scene.Instantiate places it and then switches it on.
 */
using System.Collections;
using System.Reflection;

namespace Rollbeat.Engine.Core;

/// <summary>
/// Deep copy of an object tree: objects, transforms and components with their settings. Fields that
/// point into the copied tree (objects, transforms, components, and lists or arrays of them) are
/// pointed at the copies. Lists and arrays are copied so the copy never shares them with the
/// template; every other reference (materials, clips, sprites) is shared as it is.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by the component's concrete type and shared by all scenes, so FieldsOf reads and fills
    /// it under a lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static GameObject Clone(Scene scene, GameObject template)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy, GameObject Owner)>();
        var root = CopyTree(scene, template, null, map, pairs);
        foreach (var (original, copy, _) in pairs)
        {
            Remap(copy, map);
        }

        // Attach while the copy is still switched off, so no hook runs before every field is in place.
        foreach (var (_, copy, owner) in pairs)
        {
            owner.AddComponent(copy);
        }

        // By now every copy is attached and remapped, so a hook can use the map to look up the
        // copy of anything in the template.
        foreach (var (_, copy, _) in pairs)
        {
            copy.OnCloned(map);
        }

        return root;
    }

    private static GameObject CopyTree(Scene scene, GameObject source, GameObject? parent, CloneMap map, List<(Component, Component, GameObject)> pairs)
    {
        // Only the root is forced off; a child keeps its own switch, so a hidden child stays
        // hidden once the root is switched on. Throws if the scene is unloaded.
        var copy = scene.CreateDetached(source.Name, parent == null ? false : source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.RunsWhilePaused = source.RunsWhilePaused;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parent != null)
        {
            copy.Transform.SetParent(parent.Transform, false);
        }

        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var c in source.Components)
        {
            // A destroyed component stays listed until the scene flushes; skipped here, it gets
            // neither a copy nor a map entry.
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneUnattached();
            map.Add(c, cc);
            pairs.Add((c, cc, copy));
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(scene, child.GameObject, copy, map, pairs);
        }

        return copy;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T>(int) is kept by the desktop program's trim roots")]
    private static void Remap(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case GameObject or Transform or Component:
                    // A reference to something outside the template has no map entry and stays as
                    // it is.
                    if (map.TryResolve(value, out var mapped))
                    {
                        field.SetValue(copy, mapped);
                    }

                    break;
                case Array array:
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                    {
                        var item = newArray.GetValue(i);
                        if (item != null && map.TryResolve(item, out var m))
                        {
                            newArray.SetValue(m, i);
                        }
                    }

                    field.SetValue(copy, newArray);
                    break;
                // Only an exact List<T> is rebuilt; any other collection class, even one derived
                // from it, stays shared. With a template child, a null and an outside object in
                // the list, the new one holds the child's copy, the null and the same outside
                // object.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        newList.Add(item != null && map.TryResolve(item, out var m2) ? m2 : item);
                    }

                    field.SetValue(copy, newList);
                    break;
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type up to Component derives from it and keeps the members its annotation names")]
    private static FieldInfo[] FieldsOf([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read separately, and DeclaredOnly keeps inherited fields from appearing
            // twice. The walk stops before Component, whose own fields are never remapped.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The declared type decides here, so fields typed as object or an interface
                    // stay in and Remap judges the value they hold.
                    if (!f.FieldType.IsValueType)
                    {
                        list.Add(f);
                    }
                }
            }

            cached = [.. list];
            FieldCache[type] = cached;
            return cached;
        }
    }
}
