namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// A named animation of one skeleton's data: timelines that pose bones and slots at a time, and events at
/// times. Its duration is the time of its last key or event unless the file gives a longer one.
/// </summary>
public sealed class Animation
{
    internal Animation(SkeletonData data, string name, float duration, Timeline[] timelines, EventData[] events)
    {
        Data = data;
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
    }

    /// <summary>The skeleton data this animation belongs to; its timelines address that data's bones and slots.</summary>
    public SkeletonData Data { get; }
    public string Name { get; }
    public float Duration { get; }
    public Timeline[] Timelines { get; }
    /// <summary>Sorted by time; events at the same time keep file order.</summary>
    public EventData[] Events { get; }

    /// <summary>Poses the skeleton at a time of this animation (0..Duration); bones it does not key keep their values.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        if (skeleton.Data != Data) throw new ArgumentException($"animation \"{Name}\" of {Data.Name} cannot pose a skeleton of {skeleton.Data.Name}");
        var timelines = Timelines;
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time);
    }

    public override string ToString() => Name;
}
