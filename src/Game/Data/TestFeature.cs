using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Build settings: the number of levels, the switch that turns every ad off, and developer switches. The
/// command line's --level sets <see cref="loadLv"/> and <see cref="level"/> over every settings file.
/// </summary>
public sealed class TestFeature : Component
{
    public static TestFeature? instance;

    public int total_level = 3;
    public bool OFF_ads = true;
    public bool loadNow;
    public bool loadLv;
    public int level = 1;
    public bool showIndexLoadLevel;

    protected override void Awake()
    {
        // The latest one wins; the older one stays where it is.
        instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (loadNow && DataManager.instance.Alive())
            DataManager.instance!.saveData.hightestLevel = total_level;
    }
}
