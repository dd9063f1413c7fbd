/*
 * Checks what a scene switch destroys, what it keeps and how it reports failure. The constructor
 * writes two small scene files and registers the build list; tests then ask for a scene by its
 * index in that list and call Tick before looking at the active scene, since a switch is checked
 * after the frame has run.
 */
namespace LittleFixes.Engine.Tests.Core;

public sealed class SceneSwitchTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _journal = new();

    public SceneSwitchTests()
    {
        _t.WriteAsset("Scenes/Loading.json", """{ "name": "Loading", "objects": [{ "name": "Bar" }] }""");
        _t.WriteAsset("Scenes/Gameplay.json", """{ "name": "Gameplay", "objects": [{ "name": "Board" }] }""");
        // The order sets the indices used below: 0 is Loading, 1 is Gameplay, and 2 names a scene
        // for which no file was written.
        _t.Runtime.Scenes.SetBuildScenes(new[] { "Scenes/Loading", "Scenes/Gameplay", "Scenes/Missing" });
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ObjectsMarkedToSurviveOutliveTheSceneTheyCameFrom()
    {
        var keeper = _t.Create("DataManager");
        LifeRecorder.AddTo(keeper, _journal, "keeper");
        // Never marked itself; it moves to the persistent scene because its parent does.
        var child = _t.Create("Settings", keeper.Transform);
        _t.Runtime.DontDestroyOnLoad(keeper);
        var local = _t.Create("Level");
        LifeRecorder.AddTo(local, _journal, "level");
        _t.Tick();
        _journal.Clear();

        _t.Runtime.Scenes.LoadScene(1);
        _t.Tick();
        Assert.Equal("Gameplay", _t.Runtime.Scenes.Active.Name);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(_t.Runtime.Scenes.Persistent, child.Scene);
        Assert.True(local.IsDestroyed);
        Assert.Contains("level.OnDestroy", _journal);
        Assert.DoesNotContain("keeper.OnDisable", _journal);
        Assert.Same(keeper, _t.Runtime.Find("DataManager"));
        Assert.NotNull(_t.Runtime.Find("Board"));
    }

    [Fact]
    public void ObjectsOfATypeAreFoundInTheSurvivingSceneAndAllOfThemTogether()
    {
        var keeper = _t.Create("DataManager");
        _t.Runtime.DontDestroyOnLoad(keeper);
        // Put on a child of the surviving root, so the search has to go down the tree to find it.
        var kept = LifeRecorder.AddTo(_t.Create("Settings", keeper.Transform), _journal, "kept");
        _t.Runtime.Scenes.LoadScene(1);
        _t.Tick();

        Assert.Same(kept, _t.Runtime.FindObjectOfType<LifeRecorder>());
        Assert.Same(kept, _t.Runtime.FindObjectOfType(typeof(LifeRecorder)));

        // Created after the switch, so it lands in Gameplay beside the loaded Board, which carries
        // no recorder.
        var first = LifeRecorder.AddTo(_t.Create("Board"), _journal, "first");
        var second = LifeRecorder.AddTo(_t.Create("Tray"), _journal, "second");
        var all = new List<LifeRecorder>();
        _t.Runtime.FindObjectsOfType(all);
        // The active scene first, root by root, then the surviving one.
        Assert.Equal(new[] { first, second, kept }, all);
        Assert.Same(first, _t.Runtime.FindObjectOfType<LifeRecorder>());
    }

    [Fact]
    public void BackgroundLoadHoldsAtNineTenthsUntilAllowed()
    {
        var op = _t.Runtime.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // Ten frames give the load time to get as far as it can without permission.
        _t.Tick(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Untitled", _t.Runtime.Scenes.Active.Name);

        op.AllowSceneActivation = true;
        // Permission alone is not checked to switch anything; the frame after it completes the
        // operation.
        _t.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Gameplay", _t.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void MissingSceneFileIsReportedAndTheCurrentSceneStays()
    {
        var here = _t.Create("Here");
        // Index 2 is in the list, so the call itself does not throw; the missing file shows up as
        // a logged error.
        _t.Runtime.Scenes.LoadScene(2);
        _t.Tick();
        Assert.False(here.IsDestroyed);
        Assert.Contains(_t.Log.Errors, e => e.Contains("Scenes/Missing"));
        // Index 7 lies outside the list of three and is refused at the call.
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Runtime.Scenes.LoadScene(7));
    }
}
