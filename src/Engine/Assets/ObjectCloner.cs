/*
 * Copying takes two passes over the source tree, joined by one map from each source object,
 * transform and component to its copy, keyed by reference. CopyTree creates the copies and fills
 * the map; FillValues then walks the same tree and sets component values, passing each through
 * Remap. The first pass must finish before the second starts, because a value may refer to an
 * object further down the tree, whose copy has to be in the map by then.
 */
using System.Collections;

namespace LittleFixes.Engine.Assets;

/// <summary>
/// Deep copies of object trees. Serialized values are copied; references to objects, transforms and
/// components inside the copied tree point at their copies, those outside keep pointing outside; assets
/// are shared; plain records and lists are copied. The copy is detached: it joins a scene when placed.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CopyTree(source, null, map);
        FillValues(source, map);
        return clone;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Runtime, src.Name) { Tag = src.Tag, Layer = src.Layer };
        go.SetActiveSilently(src.ActiveSelf);
        var st = src.Transform;
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotation = st.LocalRotation;
        go.Transform.LocalScale = st.LocalScale;
        parent?.AddChildRaw(go.Transform);
        map[src] = go;
        map[st] = go.Transform;
        foreach (var c in src.Components)
        {
            // FillValues skips destroyed components too; the two checks must agree, since its map
            // lookup throws for a component that got no entry here.
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
        }
        for (int i = 0; i < st.ChildCount; i++) CopyTree(st.GetChild(i).GameObject, go.Transform, map);
        return go;
    }

    private static void FillValues(GameObject src, Dictionary<object, object> map)
    {
        var dst = (GameObject)map[src];
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)map[c];
            foreach (var m in SerializedMembers.For(c.GetType()))
                m.Set(copy, Remap(m.Get(c), map));
            // Attached only once its own values are set, though copies it refers to may still be
            // waiting for theirs.
            dst.Attach(copy);
        }
        var st = src.Transform;
        for (int i = 0; i < st.ChildCount; i++) FillValues(st.GetChild(i).GameObject, map);
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                // No entry means the target lies outside the tree, so the reference stays as it
                // is.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IAssetMarker: return value;
            case ActionList actions:
                // Only bindings carry over, not listeners added from code; a null target stays
                // null and is looked up when the list fires.
                return actions.CloneWith(t => t != null && map.TryGetValue(t, out var m) ? (Component)m : t);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var arr = Array.CreateInstance(type.GetElementType()!, src.Length);
            // With A inside the tree and B outside, [A, B] becomes [copy of A, B].
            for (int i = 0; i < src.Length; i++) arr.SetValue(Remap(src.GetValue(i), map), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            // The count is only a capacity: the list starts empty and is filled by Add.
            var list = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var x in src) list.Add(Remap(x, map));
            return list;
        }
        if (SerializedMembers.IsPlainRecord(type))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var m in SerializedMembers.For(type)) m.Set(copy, Remap(m.Get(value), map));
            return copy;
        }
        // Anything else (a random source, a cache) is shared, as the original would be.
        return value;
    }
}
