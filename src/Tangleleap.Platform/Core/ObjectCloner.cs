/*
 * Clones a GameObject tree in two passes inside one engine construction scope. The first pass
 * builds the new objects and components and records original-to-copy pairs in an identity map. The
 * second copies fields, using the map to redirect references, and then calls OnCloned on the
 * copies. Fields must wait for the finished map, because a component can refer to an object that
 * the walk reaches later.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tangleleap.Platform.Core;

/// <summary>
/// Copies a live object tree. Each component is made fresh (so engine bookkeeping starts clean) and gets the
/// field values of its original: references to objects, transforms or components inside the copied tree are pointed
/// at their copies, lists and arrays are copied, delegates are left out, everything else (assets, data) is shared.
/// Components holding outside resources reset them in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Vector3? position, float? rotation, Transform? parent)
    {
        var engine = original.Engine;
        engine.BeginConstruction();
        try
        {
            // Keys compare by identity, so two originals that count as equal still get separate
            // copies.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var root = CloneTree(original, parent, map, original.Name + "(Clone)");
            foreach (var (src, dst) in map)
                if (src is Component sc) CopyFields(sc, (Component)dst, map);
            // A second loop, so that OnCloned can read other copies with their fields already
            // filled in.
            foreach (var (src, dst) in map)
                if (src is Component sc) ((Component)dst).OnCloned(sc);
            // CloneTree set only local values. Without a new parent, the original's world position
            // is applied, so a child at local x 1 under an unrotated, unscaled parent at x 10
            // lands at 11, not 1. With a parent and no position, the local offset stays.
            if (position is { } p) root.Transform.Position = p;
            else if (parent is null) root.Transform.Position = original.Transform.Position;
            if (rotation is { } r) root.Transform.Rotation = r;
            return root;
        }
        finally { engine.EndConstruction(); }
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map, string name)
    {
        var dst = new GameObject(name, src.Engine) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent is not null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.PendingDestroy) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Enabled = c.Enabled;
            dst.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            if (!child.GameObject.IsDestroyed) CloneTree(child.GameObject, dst.Transform, map, child.GameObject.Name);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                // Objects outside the tree, and components skipped as pending destroy, have no
                // entry, so the reference is kept as it is.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var copy = (Array)array.Clone();
                // Array.Clone is shallow, which is enough for an int[]; only element types that
                // may hold engine objects are walked.
                if (NeedsRemap(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            // Only List<T> itself is rebuilt; a dictionary or a class derived from List<T> falls
            // to the default and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default: return value;
        }
    }

    private static bool NeedsRemap(Type t) =>
        t == typeof(object) || typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits its base classes' private fields, so each level is
        // read separately. Stopping at Component leaves the copy's own engine state untouched, and
        // readonly fields keep what the constructor made.
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly) fields.Add(f);
        return fields.ToArray();
    });
}
