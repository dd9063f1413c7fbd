namespace LittleFixes.Engine.Core;

/// <summary>A scene being loaded in the background. It stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    /// <summary>0 to 0.9 while loading, 0.9 while held back, 1 once the scene has taken over.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal SceneFile? File;
    internal int FramesLoading;
}

/// <summary>
/// Scenes by build index. Loading replaces the current scene at the end of a frame; objects marked to
/// survive stay in the persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<string> _buildScenes = new();
    // A load asked for while the loads are advanced (by an Awake of the scene taking over) starts counting next frame.
    private readonly DeferredList<SceneLoadOperation> _pending = new();
    private int _immediate = -1;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(runtime, "DontDestroyOnLoad", -1);
        Active = new Scene(runtime, "Untitled", -1);
    }

    /// <summary>The scene of the objects that survive scene changes.</summary>
    public Scene Persistent { get; }
    public Scene Active { get; private set; }

    /// <summary>Raised after a new scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Sets the build list: index i is the resource path of a scene file ("Scenes/Loading").</summary>
    public void SetBuildScenes(IEnumerable<string> resourcePaths)
    {
        _buildScenes.Clear();
        _buildScenes.AddRange(resourcePaths);
    }

    public int BuildSceneCount => _buildScenes.Count;

    public void MarkPersistent(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        if (root.GameObject.Scene == Persistent) return;
        root.GameObject.Scene?.RemoveRoot(root.GameObject);
        Persistent.AddRoot(root.GameObject);
        Scene.SetSceneRecursive(root.GameObject, Persistent);
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        _immediate = buildIndex;
    }

    /// <summary>Loads a scene over the next frames; it takes over at a frame end once allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation(buildIndex);
        _pending.Add(op);
        return op;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildScenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
    }

    /// <summary>Builds and activates a scene file now, replacing the current scene; a broken file leaves the current one.</summary>
    public Scene? Open(SceneFile file, int buildIndex = -1) => Build(file) is { } built ? Open(built, buildIndex) : null;

    /// <summary>
    /// Builds a scene file's objects without opening it: nothing of it wakes until <see cref="Open(BuiltScene, int)"/>.
    /// Null (reported) for a broken file. A worker may build while no other thread uses the runtime.
    /// </summary>
    public BuiltScene? Build(SceneFile file)
    {
        try { return new BuiltScene(file, file.BuildRoots(_runtime)); }
        catch (SceneFileException e)
        {
            _runtime.Log.Fault(e.Message);
            return null;
        }
    }

    /// <summary>Activates a built scene now, replacing the current scene.</summary>
    public Scene Open(BuiltScene built, int buildIndex = -1)
    {
        var (file, roots) = built;
        var old = Active;
        bool replaces = old.Roots.Count > 0;
        var scene = new Scene(_runtime, file.Name, buildIndex);
        Active = scene;
        _runtime.DestroySceneNow(old);
        file.Instantiate(_runtime, scene, roots);
        foreach (var root in roots) Rendering.ArtPreparation.Prepare(_runtime, root);
        // The old scene's pictures the new one does not show are let go at the end of the frame.
        if (replaces) _runtime.ReleaseUnusedArt();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Advances background loads and applies scene switches; called at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        if (_immediate >= 0)
        {
            int index = _immediate;
            _immediate = -1;
            var file = ReadScene(index);
            if (file != null) Open(file, index);
        }
        if (_pending.Count == 0) return;
        using (_pending.Walk())
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var op = _pending[i];
                if (op.IsDone) continue;
                op.FramesLoading++;
                if (op.File == null)
                {
                    // Reading takes a frame or two, as a real load would; progress creeps up meanwhile.
                    op.Progress = System.Math.Min(0.9f, op.FramesLoading * 0.3f);
                    if (op.FramesLoading < 3) continue;
                    op.File = ReadScene(op.BuildIndex);
                    if (op.File == null) { op.IsDone = true; continue; }
                    op.Progress = 0.9f;
                }
                if (!op.AllowSceneActivation) continue;
                Open(op.File, op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
            _pending.RemoveWhere(static op => op.IsDone);
        }
    }

    private SceneFile? ReadScene(int index)
    {
        var path = _buildScenes[index];
        var file = _runtime.Assets.LoadSceneFile(path);
        if (file == null) _runtime.Log.Fault($"scene {index} ({path}) could not be loaded; staying in {Active.Name}");
        return file;
    }
}

/// <summary>A scene file built into its root objects, not yet opened.</summary>
public sealed record BuiltScene(SceneFile File, List<GameObject> Roots);
