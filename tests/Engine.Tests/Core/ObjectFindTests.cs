/*
 * Builds a small tree of objects, some switched off, and checks which components the searches
 * return with and without includeInactive. Build makes the tree afresh for each case, and Names
 * joins the labels found into one string, so the order of results is checked along with the set.
 * Both flag values go through the same steps.
 */
namespace LittleFixes.Engine.Tests.Core;

/// <summary>Finding components below an object or in the loaded scenes: inactive ones only when asked for.</summary>
public sealed class ObjectFindTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Shy : Component { public string Label = ""; }

    // Room (active) holds Lamp (active, "lamp") and Cupboard (off) holding Cup ("cup", active itself); Attic (off) holds "box".
    private GameObject Build()
    {
        var room = _t.Create("Room");
        _t.Create("Lamp", room.Transform).AddComponent<Shy>().Label = "lamp";
        var cupboard = _t.Create("Cupboard", room.Transform);
        _t.Create("Cup", cupboard.Transform).AddComponent<Shy>().Label = "cup";
        // Only Cupboard's own switch is turned off, so Cup counts as inactive through its parent
        // alone.
        cupboard.SetActive(false);
        var attic = _t.Create("Attic");
        attic.AddComponent<Shy>().Label = "box";
        attic.SetActive(false);
        return room;
    }

    private static string Names(IEnumerable<Shy> found) => string.Join(",", found.Select(s => s.Label));

    [Theory]
    [InlineData(false, "lamp", "lamp")]
    [InlineData(true, "lamp,cup", "lamp,cup,box")]
    public void Inactive_components_are_found_only_when_asked_for(bool includeInactive, string inRoom, string inScene)
    {
        var room = Build();
        var cupboard = room.Transform.Find("Cupboard")!.GameObject;

        Assert.Equal(inRoom, Names(room.GetComponentsInChildren<Shy>(includeInactive)));
        var all = new List<Shy>();
        _t.Runtime.FindObjectsOfType(all, includeInactive);
        Assert.Equal(inScene, Names(all));
        Assert.Equal(includeInactive ? "cup" : null, cupboard.GetComponentInChildren<Shy>(includeInactive)?.Label);

        // With Lamp off no active Shy is left, so the plain search must return null; the other
        // still gives lamp first.
        room.Transform.Find("Lamp")!.GameObject.SetActive(false);
        Assert.Equal(includeInactive ? "lamp" : null, _t.Runtime.FindObjectOfType<Shy>(includeInactive)?.Label);
    }
}
