using System.Reflection;

namespace LittleFixes.Engine.Assets;

/// <summary>Finds component classes by the names scene files use: the class name, or the full name where two share one.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _assemblyCount;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_byName == null || assemblies.Length != _assemblyCount) Rebuild(assemblies);
            if (!_byName!.TryGetValue(name, out var list)) return null;
            return list.Count == 1 ? list[0] : null;
        }
    }

    /// <summary>True when the name matches several classes and needs its namespace.</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (Gate)
        {
            Find(name);
            return _byName!.TryGetValue(name, out var list) && list.Count > 1;
        }
    }

    private static void Rebuild(Assembly[] assemblies)
    {
        var map = new Dictionary<string, List<Type>>();
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(map, t.Name, t);
                if (t.FullName != null) Add(map, t.FullName, t);
            }
        }
        _byName = map;
        _assemblyCount = assemblies.Length;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
