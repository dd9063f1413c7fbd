namespace LittleFixes.Engine.UI;

/// <summary>
/// The labels of each size group of a runtime's interface (<see cref="Label.sizeGroup"/>): a shown label
/// of a group draws at the smallest size any shown member of the group fits its own text at.
/// </summary>
internal sealed class TextLayoutGroups
{
    private readonly Dictionary<string, List<Label>> _groups = new(StringComparer.Ordinal);

    public void Join(string group, Label label)
    {
        if (!_groups.TryGetValue(group, out var members)) _groups[group] = members = new List<Label>();
        if (!members.Contains(label)) members.Add(label);
    }

    public void Leave(string group, Label label)
    {
        if (_groups.TryGetValue(group, out var members)) members.Remove(label);
    }

    /// <summary>The size <paramref name="asking"/> draws at, given the size it fits at alone.</summary>
    public float SharedSize(string group, Label asking, float own)
    {
        if (!_groups.TryGetValue(group, out var members)) return own;
        float size = own;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m != asking && m.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(m.text))
                size = MathF.Min(size, m.FitPixelSize);
        }
        return size;
    }
}
