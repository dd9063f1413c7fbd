using System.Collections.Concurrent;
using System.Reflection;

namespace LittleFixes.Engine.Assets;

/// <summary>
/// The values of a component (or of a plain record inside one) that scene files set and clones copy:
/// public instance fields, plus fields and properties marked [Serialized]. Delegates never count.
/// </summary>
public static class SerializedMembers
{
    public sealed class Member
    {
        internal Member(MemberInfo info, Type type)
        {
            Info = info;
            Type = type;
            Name = info.Name;
        }

        public string Name { get; }
        public Type Type { get; }
        public MemberInfo Info { get; }

        public object? Get(object target) => Info is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)Info).GetValue(target);

        public void Set(object target, object? value)
        {
            if (Info is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)Info).SetValue(target, value);
        }
    }

    private static readonly ConcurrentDictionary<Type, Member[]> Cache = new();

    public static Member[] For(Type type) => Cache.GetOrAdd(type, Build);

    public static Member? Find(Type type, string name)
    {
        foreach (var m in For(type)) if (m.Name == name) return m;
        return null;
    }

    private static Member[] Build(Type type)
    {
        var list = new List<Member>();
        var seen = new HashSet<string>();
        // Walk from the most derived type up so a hidden base member never shadows the derived one.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool marked = f.IsDefined(typeof(SerializedAttribute));
                if (!f.IsPublic && !marked) continue;
                if (seen.Add(f.Name)) list.Add(new Member(f, f.FieldType));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SerializedAttribute)) || !p.CanRead || !p.CanWrite) continue;
                if (seen.Add(p.Name)) list.Add(new Member(p, p.PropertyType));
            }
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            var enabled = typeof(Component).GetProperty(nameof(Component.Enabled))!;
            if (seen.Add(enabled.Name)) list.Add(new Member(enabled, typeof(bool)));
        }
        return list.ToArray();
    }

    /// <summary>Plain classes that live inside a component's values and are copied with it (not shared).</summary>
    public static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && !typeof(Component).IsAssignableFrom(t)
        && t != typeof(GameObject) && t != typeof(Transform) && !typeof(IAssetMarker).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null
        && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal) && !t.IsGenericType;
}
