namespace LittleFixes.Game;

/// <summary>The level catalogue: row n - 1 says which template plays as level n.</summary>
public sealed class CreateLevel
{
    public string version = "0.1";
    public List<InfoCreateLevel> info = new();

    /// <summary>The template number for level n (1-based), or null when the catalogue has no such row.</summary>
    public int? PrefabFor(int level) => level >= 1 && level <= info.Count ? info[level - 1].prefab : null;
}

/// <summary>One catalogue row; only <see cref="prefab"/> is read when loading.</summary>
public sealed class InfoCreateLevel
{
    public int level;
    public int prefab;
}
