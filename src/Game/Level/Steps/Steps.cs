namespace LittleFixes.Game;

/// <summary>
/// The table of step kinds: one row for each <see cref="typePlay"/> value. Everything that treats steps
/// by their kind (the step object, the game controller's pointer routing, the level's gathering, the step
/// badges, the state line) asks this table. A new kind is a <see cref="typePlay"/> value, a
/// <see cref="Step"/> of its own under Steps/, and its row here.
/// </summary>
public static class Steps
{
    /// <summary>Every kind, in <see cref="typePlay"/> order (the order of their fields in the state line too).</summary>
    public static readonly IReadOnlyList<Step> All = new Step[]
    {
        new DragStep(),
        new DrawStep(),
        new EraseStep(),
        new ClickStep(),
    };

    /// <summary>The kind a step object's <see cref="typePlay"/> names; null for a value no row has.</summary>
    public static Step? Of(typePlay kind)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].Kind == kind) return All[i];
        return null;
    }

    /// <summary>The kind a step badge's code names (1 Drag, 2 Draw, 3 Erase, 4 Click); null for another code.</summary>
    public static Step? OfBadge(int code)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].BadgeCode == code) return All[i];
        return null;
    }
}
