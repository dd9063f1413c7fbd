using System.Globalization;

namespace LittleFixes.Engine;

/// <summary>
/// The persistent store of string values (prefs.json in the data folder). Values live in memory;
/// <see cref="Flush"/> writes them out. Without a file it is a memory-only store.
/// </summary>
public class KeyValueStore
{
    protected readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    public virtual string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public virtual void SetString(string key, string value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Writes the values out; the memory-only store has nothing to do.</summary>
    public virtual void Flush() { }
}
