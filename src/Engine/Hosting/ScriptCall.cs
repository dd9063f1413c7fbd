using System.Reflection;

namespace LittleFixes.Engine.Hosting;

/// <summary>
/// <c>call Class.Operation</c>: a public operation without arguments on the instance a class registers in
/// its public static <c>instance</c> (or <c>Instance</c>), as a developer button would press it.
/// </summary>
internal static class ScriptCall
{
    private static readonly string[] InstanceNames = { "instance", "Instance" };

    /// <summary>Calls the operation; null when done, else why not.</summary>
    public static string? Invoke(string target, Func<string, IReadOnlyList<Type>> findTypes)
    {
        // Splitting at the last dot lets a full name through: "Game.Shop.Open" gives class
        // "Game.Shop" and operation "Open". No dot (-1), ".Open" (0) and "Shop." are refused.
        int dot = target.LastIndexOf('.');
        if (dot <= 0 || dot == target.Length - 1) return $"\"{target}\" is not Class.Operation";
        string className = target[..dot], operation = target[(dot + 1)..];

        var candidates = findTypes(className);
        if (candidates.Count == 0) return $"no class named {className}";
        MemberInfo? holder = null;
        var registered = new List<Type>();
        foreach (var t in candidates)
        {
            var m = FindInstanceMember(t);
            if (m == null) continue;
            registered.Add(t);
            holder = m;
        }
        if (registered.Count == 0) return $"{className} has no public static instance";
        // Only classes with a holder count as rivals, so a namesake without one does no harm. Past
        // this check, holder belongs to the single registered class.
        if (registered.Count > 1)
            return $"{className} names several classes ({string.Join(", ", registered.Select(static t => t.FullName))}); give the full name";

        object? instance = holder is FieldInfo f ? f.GetValue(null) : ((PropertyInfo)holder!).GetValue(null);
        if (instance == null) return $"{className}.{holder.Name} is not set (nothing registered yet)";
        if (instance is Component c && !c.Alive()) return $"{className}.{holder.Name} was destroyed";

        // The object's runtime type is searched, so a subclass's operations count; the empty type
        // list picks the overload without arguments.
        var method = instance.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null) return $"{className} has no public operation {operation} without arguments";
        try { method.Invoke(instance, null); }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the operation threw; the inner exception carries the useful
            // message.
            var inner = e.InnerException ?? e;
            return $"{className}.{operation} failed: {inner.GetType().Name}: {inner.Message}";
        }
        return null;
    }

    private static MemberInfo? FindInstanceMember(Type t)
    {
        // FlattenHierarchy also finds public statics inherited from a base class.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var name in InstanceNames)
        {
            var f = t.GetField(name, flags);
            if (f != null) return f;
            var p = t.GetProperty(name, flags);
            if (p != null && p.CanRead && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    // The classes of each assembly looked through so far, by short and by full name (none for the
    // framework's): one loaded since is looked through when first met, so a call walks no list of classes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Dictionary<string, List<Type>>> Classes = new();

    /// <summary>Classes of that short or full name in the app's own loaded assemblies (the framework's are skipped). Any thread.</summary>
    public static IReadOnlyList<Type> FindLoadedTypes(string name)
    {
        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (Classes.GetOrAdd(asm, ClassesOf).TryGetValue(name, out var named))
                foreach (var t in named)
                    if (!found.Contains(t)) found.Add(t);
        return found;
    }

    private static Dictionary<string, List<Type>> ClassesOf(Assembly asm)
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        if (asm.IsDynamic || IsFramework(asm)) return byName;
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t is not { IsClass: true }) continue;
            Add(t.Name, t);
            if (t.FullName is { } full && full != t.Name) Add(full, t);
        }
        return byName;

        void Add(string key, Type t)
        {
            if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>();
            list.Add(t);
        }
    }

    private static bool IsFramework(Assembly asm)
    {
        var n = asm.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n is "mscorlib" or "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal);
    }
}
