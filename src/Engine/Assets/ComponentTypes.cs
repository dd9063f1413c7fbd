using System.Reflection;

namespace LittleFixes.Engine.Assets;

/// <summary>
/// Finds component classes by the names scene files use: the class name, or the full name where two share one.
/// Only assemblies built on the engine can hold components, so only they are scanned, each once: the
/// framework's, Skia's and the SVG reader's types are never walked. An assembly loaded later (a plug-in, a
/// test's own components) is looked at when the next name is asked for.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new();
    private static readonly HashSet<Assembly> Seen = new();
    private static readonly List<(Assembly Assembly, string[] References)> Others = new();
    // Names of the assemblies found to build on the engine, the engine's own first.
    private static readonly HashSet<string> OnEngine = new(StringComparer.Ordinal) { typeof(Component).Assembly.GetName().Name! };
    private static volatile bool _assembliesLoaded = true;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _assembliesLoaded = true;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (_assembliesLoaded) ScanNewAssemblies();
            if (!ByName.TryGetValue(name, out var list)) return null;
            return list.Count == 1 ? list[0] : null;
        }
    }

    /// <summary>True when the name matches several classes and needs its namespace.</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (Gate)
        {
            Find(name);
            return ByName.TryGetValue(name, out var list) && list.Count > 1;
        }
    }

    private static void ScanNewAssemblies()
    {
        _assembliesLoaded = false;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (!asm.IsDynamic && Seen.Add(asm)) Others.Add((asm, ReferencedNames(asm)));
        // An assembly builds on the engine when it references the engine or another that does; going round
        // until nothing changes catches a chain whatever order the assemblies were loaded in. The rest stay
        // aside, their references read once, in case an assembly they reference turns up later.
        bool found = true;
        while (found)
        {
            found = false;
            for (int i = Others.Count - 1; i >= 0; i--)
            {
                var (asm, references) = Others[i];
                if (!OnEngine.Contains(asm.GetName().Name!) && !references.Any(OnEngine.Contains)) continue;
                OnEngine.Add(asm.GetName().Name!);
                AddTypes(asm);
                Others.RemoveAt(i);
                found = true;
            }
        }
    }

    private static string[] ReferencedNames(Assembly asm)
    {
        try { return asm.GetReferencedAssemblies().Select(r => r.Name ?? "").ToArray(); }
        catch (Exception e) when (e is NotSupportedException or FileNotFoundException or BadImageFormatException) { return Array.Empty<string>(); }
    }

    private static void AddTypes(Assembly asm)
    {
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            Add(t.Name, t);
            if (t.FullName != null) Add(t.FullName, t);
        }
    }

    private static void Add(string key, Type t)
    {
        if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
