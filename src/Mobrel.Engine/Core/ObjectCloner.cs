/*
 * Clones a scene object tree in two passes that share one map from originals to copies, keyed by
 * reference. CopyTree first builds the objects with shallow component copies, whose fields still
 * hold the template's references; RemapFields then rewrites those fields through the finished map.
 * The copies are made with a null Scene, so bringing the result to life is left to whoever
 * attaches it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Mobrel.Engine.Core;

/// <summary>
/// Deep-copies an object tree: objects, transforms and components. References that point inside the copied tree
/// are remapped to the copies; references outside it (meshes, materials, scene objects elsewhere) are shared.
/// Lists and arrays held by components are copied so that the copy never edits the template's.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(GameEngine engine, SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(engine, template, null, map);
        object? Map(object? o) => o is not null && map.TryGetValue(o, out var m) ? m : o;
        // Runs only once the whole tree is mapped, because a component may refer to an object
        // copied after it.
        foreach (var (original, clone) in map)
        {
            if (clone is Component c && original is Component) RemapFields(c, Map);
        }
        return copy;
    }

    private static SceneObject CopyTree(GameEngine engine, SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var t = (Transform)CloneComponent(src.Transform);
        var obj = new SceneObject(engine, src.Name, null, t) { Tag = src.Tag, Layer = src.Layer };
        t.CopyLocalFrom(src.Transform);
        // The hierarchy flag follows the new parent: a self-active child under an inactive copy
        // gets false. The root has no parent here and counts as under an active one.
        obj.SetActiveRaw(src.ActiveSelf, src.ActiveSelf && (parent?.SceneObject.ActiveInHierarchy ?? true));
        map[src] = obj;
        map[src.Transform] = t;
        if (parent is not null)
        {
            parent.ChildList.Add(t);
            t.SetParentRaw(parent);
        }
        foreach (var c in src.Components)
        {
            // The SceneObject constructor has already added the transform. A destroyed component
            // gets no map entry, so references to it stay on the original.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = CloneComponent(c);
            cc.SceneObject = obj;
            obj.AddComponentRaw(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.ChildList) CopyTree(engine, child.SceneObject, t, map);
        return obj;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it copies fields without running a
    /// constructor.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static Component CloneComponent(Component c)
    {
        var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
        copy.ResetEngineStateForClone();
        return copy;
    }

    private static void RemapFields(Component c, Func<object?, object?> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            var mapped = RemapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    /// <summary>
    /// Recurses through arrays and lists, so nested ones are copied too. These copies are not
    /// entered in the map: a list held by two fields becomes two lists.
    /// </summary>
    private static object? RemapValue(object value, Func<object?, object?> map)
    {
        switch (value)
        {
            case SceneObject or Component:
                return map(value);
            case string:
                return value;
            // Tested before arrays and lists, so a collection type with its own CloneRemapped uses
            // that.
            case ICloneRemappable r:
                return r.CloneRemapped(map);
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    if (!a.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e is not null) copy.SetValue(RemapValue(e, map), i);
                        }
                    }
                    return copy;
                }
            // Matches exactly List<T>; a subclass, a dictionary or a plain class instance falls to
            // the default and stays shared with the template.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(e is null ? null : RemapValue(e, map));
                    return copy;
                }
            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds each handler separately, in order: one whose target was copied calls the same method
    /// on the copy, while static handlers and outside targets are kept.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Func<object?, object?> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            var target = p.Target;
            var mapped = map(target);
            var np = ReferenceEquals(mapped, target) || mapped is null ? p : Delegate.CreateDelegate(p.GetType(), mapped, p.Method);
            result = result is null ? np : Delegate.Combine(result, np);
        }
        return result ?? d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base types because GetFields on a derived type omits private inherited
        // fields; DeclaredOnly keeps a field from being listed twice.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Engine bookkeeping (routines, child lists) is reset by the component itself.
                if (f.DeclaringType == typeof(Behaviour) || f.DeclaringType == typeof(Transform)) continue;
                // The shallow copy already holds these values. Readonly reference fields stay
                // listed, since a readonly list still needs its own copy.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
