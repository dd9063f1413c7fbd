using System.Globalization;

namespace LittleFixes.Engine.Storage;

/// <summary>
/// The persistent store of string values. Values live in memory; <see cref="Flush"/> writes them out.
/// This base is a memory-only store; <see cref="FileKeyValueStore"/> keeps them in prefs.json.
/// Numbers are kept as invariant text so a store written under one culture reads back under any other.
/// </summary>
public class KeyValueStore
{
    protected readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    /// <summary>True when a value changed since the last successful flush.</summary>
    protected bool Changed { get; set; }

    public virtual string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public virtual void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Changed = true;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        Changed = true;
    }

    /// <summary>The keys held, for tools and tests; not for per-frame use.</summary>
    public IReadOnlyCollection<string> Keys => Values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Writes the values out; the memory-only store has nothing to do.</summary>
    public virtual void Flush() => Changed = false;
}
