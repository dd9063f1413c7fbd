namespace LittleFixes.Engine.Rendering;

/// <summary>
/// Letting go of art nobody shows: once asked (<see cref="Runtime.ReleaseUnusedArt"/>, as a level makes way for
/// the next), at the end of that frame every loaded picture that no object in the open scenes can show,
/// hidden ones included, nor the template got ready to show next (<see cref="Runtime.PrepareArtAhead"/>),
/// gives back its texture and the drawing read from its file. A picture released and
/// shown again later is simply made again (from the disk cache when it was kept there).
/// </summary>
internal static class ArtRelease
{
    /// <param name="ahead">A template got ready to be shown next, whose art is kept too.</param>
    public static int Run(Runtime runtime, IEnumerable<Scene> scenes, GameObject? ahead = null)
    {
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var scene in scenes)
            for (int i = 0; i < scene.Roots.Count; i++) Collect(scene.Roots[i].Transform, shown);
        if (ahead != null) Collect(ahead.Transform, shown);
        int released = 0;
        foreach (var sprite in runtime.Assets.Loaded<Sprite>())
            if (!shown.Contains(sprite) && sprite.Release()) released++;
        return released;
    }

    private static void Collect(Transform t, HashSet<Sprite> shown)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IHoldsArt art && !components[i].IsDestroyed) art.CollectArt(shown);
        for (int c = 0; c < t.ChildCount; c++) Collect(t.GetChild(c), shown);
    }
}

/// <summary>A component that shows pictures: it names every one it can show.</summary>
internal interface IHoldsArt
{
    void CollectArt(HashSet<Sprite> into);
}
