/*
 * Checks how JSON files become live objects: templates through Assets.LoadTemplate, copies through
 * Runtime.Instantiate, and whole scenes through Scenes.LoadScene. The small types at the top are
 * what the JSON names by type, field and method, so renaming one of their members means changing
 * the strings that spell it. A test writes its files into the assets of its TestRuntime, loads
 * them, then reads back the objects and the error log. xUnit builds a new instance of the test
 * class for each test, so loaded templates and logged errors do not carry over from one to the
 * next.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Assets;

public enum ProbeMood { Calm, Cross }

/// <summary>
/// A plain class rather than a component, filled from a nested JSON object. Being a reference type,
/// it shows whether a clone gets its own record or shares the template's.
/// </summary>
public sealed class ProbeRecord
{
    public int Count;
    public string Word = "";
}

/// <summary>A component with one field of each kind a level file sets.</summary>
public sealed class SceneProbe : Component
{
    public float Speed;
    public string Label = "";
    /// <summary>
    /// Set from the member's name in the file; a name outside the enum, such as "Sleepy", makes the
    /// whole template fail to load.
    /// </summary>
    public ProbeMood Mood;
    public Vector2 Target;
    public Color Tint;
    public List<int> Steps = new();
    public ProbeRecord Record = new();
    /// <summary>
    /// Accepts two forms: { "ref": "Box/Lid" } points at an object in the same file, while a plain
    /// string such as "Level/gone" names another template.
    /// </summary>
    public GameObject? Partner;
    public Transform? PartnerTransform;
    public LidPart? Lid;
    /// <summary>
    /// Typed by interface, so the loader has to find a component on the referenced object that
    /// implements it; for "Box/Lid" that is the same LidPart as in Lid.
    /// </summary>
    public IHinged? Hinge;
    public ActionList OnTap = new();
    /// <summary>
    /// Private, yet filled from the file because it is marked [Serialized]. The -1 start differs
    /// from the 42 in Box, so a skipped field would show.
    /// </summary>
    [Serialized] private int _secret = -1;
    public int Secret => _secret;

    /// <summary>
    /// Raised by calls through OnTap, so the count on a given clone tells whether its own component
    /// was the one reached.
    /// </summary>
    [NotSerialized] public int Taps;
    [NotSerialized] public int LastArg;

    public void Tapped() => Taps++;
    /// <summary>
    /// Receives the "arg" of an operation written in object form; Box passes 4.
    /// </summary>
    public void TappedWith(int n) => LastArg = n;
}

/// <summary>
/// Has no members: it exists so that a field can ask for a component by interface instead of by
/// class.
/// </summary>
public interface IHinged { }

public sealed class LidPart : Component, IHinged
{
    /// <summary>
    /// Starts false, so finding it true after a load proves that the file's value arrived on a
    /// nested object's component.
    /// </summary>
    public bool Open;
}

public sealed class SceneFileTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The tests below rely on these exact values. References are paths starting at the root's own
    /// name, and the probe points at "Box/Lid" before the children are listed, so a reference may
    /// name an object that comes later in the text.
    /// </summary>
    private const string Box = """
        {
          "name": "Box",
          "tag": "TargetDrop",
          "layer": 3,
          "position": [1, 2, 0.5],
          "rotation": 30,
          "scale": 2,
          "components": [
            {
              "type": "SceneProbe",
              "Speed": 2.5,
              "Label": "lid box",
              "Mood": "Cross",
              "Target": [3, -4],
              "Tint": "#FF8000",
              "Steps": [1, 2, 3],
              "Record": { "Count": 7, "Word": "seven" },
              "Partner": { "ref": "Box/Lid" },
              "PartnerTransform": { "ref": "Box/Lid" },
              "Lid": { "ref": "Box/Lid" },
              "Hinge": { "ref": "Box/Lid" },
              "OnTap": ["SceneProbe.Tapped", { "call": "SceneProbe.TappedWith", "target": "Box", "arg": 4 }],
              "_secret": 42
            }
          ],
          "children": [
            { "name": "Lid", "active": false, "position": [0, 1], "components": [{ "type": "LidPart", "Open": true }] }
          ]
        }
        """;

    private GameObject LoadBox()
    {
        _t.WriteAsset("Level/box.json", Box);
        var template = _t.Runtime.Assets.LoadTemplate("Level/box");
        // A refused file gives null and puts its reason in the log, so the logged errors serve as
        // the failure message.
        Assert.True(template != null, string.Join("\n", _t.Log.Errors));
        return template!;
    }

    [Fact]
    public void TemplateFileSetsObjectKeysAndFieldsByName()
    {
        var box = LoadBox();
        Assert.Equal("Box", box.Name);
        Assert.Equal("TargetDrop", box.Tag);
        Assert.Equal(3, box.Layer);
        // A template belongs to no scene, which keeps it out of searches and updates until a copy
        // is made.
        Assert.Null(box.Scene);
        Assert.Equal(new Vector3(1, 2, 0.5f), box.Transform.LocalPosition);
        Assert.Equal(30f, box.Transform.LocalRotation);
        // A single number scales x and y and leaves z at 1, so "scale": 2 becomes (2, 2, 1).
        Assert.Equal(new Vector3(2, 2, 1), box.Transform.LocalScale);

        var probe = box.GetComponent<SceneProbe>()!;
        Assert.Equal(2.5f, probe.Speed);
        Assert.Equal("lid box", probe.Label);
        Assert.Equal(ProbeMood.Cross, probe.Mood);
        Assert.Equal(new Vector2(3, -4), probe.Target);
        Assert.Equal(Color.FromHex("#FF8000"), probe.Tint);
        Assert.Equal(new[] { 1, 2, 3 }, probe.Steps);
        Assert.Equal(7, probe.Record.Count);
        Assert.Equal("seven", probe.Record.Word);
        Assert.Equal(42, probe.Secret);

        // The lid is inactive in the file, so this also shows that Transform.Find reaches inactive
        // children.
        var lid = box.Transform.Find("Lid")!.GameObject;
        Assert.False(lid.ActiveSelf);
        // The same "Box/Lid" reference gives the object, its transform or one of its components,
        // depending on the type of the field that holds it.
        Assert.Same(lid, probe.Partner);
        Assert.Same(lid.Transform, probe.PartnerTransform);
        Assert.Same(lid.GetComponent<LidPart>(), probe.Lid);
        Assert.Same(probe.Lid, probe.Hinge);
        Assert.True(probe.Lid!.Open);

        // The same path gives the same template.
        Assert.Same(box, _t.Runtime.Assets.LoadTemplate("Level/box"));
    }

    [Fact]
    public void CloneIsNamedWithTheSuffixAndPointsInsideItself()
    {
        var template = LoadBox();
        var clone = _t.Runtime.Instantiate(template);
        Assert.Equal("Box(Clone)", clone.Name);
        // Without a parent the copy goes straight into the active scene, where it becomes active
        // at once.
        Assert.Same(_t.Runtime.Scenes.Active, clone.Scene);
        Assert.True(clone.ActiveInHierarchy);

        var probe = clone.GetComponent<SceneProbe>()!;
        var cloneLid = clone.Transform.Find("Lid")!.GameObject;
        Assert.Equal("Lid", cloneLid.Name);
        Assert.False(cloneLid.ActiveSelf);
        // References into the template's own tree are redirected to the matching object in the
        // copy. Left as they were, a clone would act on the template's lid.
        Assert.Same(cloneLid, probe.Partner);
        Assert.Same(cloneLid.Transform, probe.PartnerTransform);
        Assert.Same(cloneLid.GetComponent<LidPart>(), probe.Lid);

        // Values are copied, and records and lists are the clone's own.
        var original = template.GetComponent<SceneProbe>()!;
        Assert.Equal(2.5f, probe.Speed);
        Assert.Equal(42, probe.Secret);
        Assert.NotSame(original.Record, probe.Record);
        Assert.NotSame(original.Steps, probe.Steps);
        // Growing the clone's list to four must leave the template's at three; a shared list would
        // leak one clone's changes into later ones.
        probe.Steps.Add(4);
        Assert.Equal(3, original.Steps.Count);

        // The template itself stays out of the scene.
        Assert.Null(template.Scene);
        // The clone is called "Box(Clone)", so a hit for "Box" could only be the template itself.
        Assert.Null(_t.Runtime.Find("Box"));
    }

    [Fact]
    public void BoundOperationsCallTheClonesOwnComponent()
    {
        var template = LoadBox();
        // Two copies of one template, so a call that lands on the wrong component shows up in the
        // other's counters.
        var first = _t.Runtime.Instantiate(template).GetComponent<SceneProbe>()!;
        var second = _t.Runtime.Instantiate(template).GetComponent<SceneProbe>()!;

        Assert.True(first.OnTap.Binds("SceneProbe.Tapped"));
        // Runs both entries from the file: Tapped takes Taps from 0 to 1 and TappedWith stores 4.
        // The second names its target "Box", which has to mean this clone although its name now
        // ends in the suffix.
        first.OnTap.Invoke(_t.Runtime);
        Assert.Equal(1, first.Taps);
        Assert.Equal(4, first.LastArg);
        Assert.Equal(0, second.Taps);
        Assert.Equal(0, template.GetComponent<SceneProbe>()!.Taps);

        int heard = 0;
        // A listener added in code runs alongside the operations from the file and does not
        // replace them.
        second.OnTap.AddListener(() => heard++);
        second.OnTap.Invoke(_t.Runtime);
        Assert.Equal(1, second.Taps);
        Assert.Equal(1, heard);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void AnOperationWithoutATargetBindsToTheNearestComponentOfItsClass()
    {
        // No operation here has a target, and SceneProbe sits on the row, on both cells and on
        // Face, so only nearness can decide. Face binds LidPart.ToString to the part beside it, an
        // operation that is not invoked here.
        _t.WriteAsset("Level/row.json", """
            {
              "name": "Row",
              "components": [{ "type": "SceneProbe" }],
              "children": [
                { "name": "Cell1", "components": [{ "type": "SceneProbe", "OnTap": ["SceneProbe.Tapped"] }] },
                { "name": "Cell2", "components": [{ "type": "SceneProbe", "OnTap": ["SceneProbe.Tapped"] }],
                  "children": [{ "name": "Face", "components": [{ "type": "LidPart" }, { "type": "SceneProbe", "OnTap": ["LidPart.ToString"] }] }] }
              ]
            }
            """);
        var row = _t.Runtime.Instantiate(_t.Runtime.Assets.LoadTemplate("Level/row")!);
        var cell2 = row.Transform.Find("Cell2")!.GameObject.GetComponent<SceneProbe>()!;

        cell2.OnTap.Invoke(_t.Runtime);

        // The call stays on the cell that owns the list; the zeros below rule out the sibling cell
        // and the parent row.
        Assert.Equal(1, cell2.Taps);
        Assert.Equal(0, row.Transform.Find("Cell1")!.GameObject.GetComponent<SceneProbe>()!.Taps);
        Assert.Equal(0, row.GetComponent<SceneProbe>()!.Taps);
    }

    [Fact]
    public void CloneAtAPlaceUnderAParentLandsThereInTheWorld()
    {
        var template = LoadBox();
        var shelf = _t.Create("Shelf");
        shelf.Transform.LocalPosition = new Vector3(5, 5, 1);
        // Position and rotation are given in world space. Under a shelf at (5, 5) the clone must
        // end at (-1, 2), so its local x and y come to (-6, -3); read as local values they would
        // put it at (4, 7).
        var clone = _t.Runtime.Instantiate(template, new Vector3(-1, 2, 3), 15, shelf.Transform);
        Assert.Same(shelf.Transform, clone.Transform.Parent);
        Assert.True(Vector2.Distance(new Vector2(-1, 2), clone.Transform.Position.XY()) < 1e-4f);
        Assert.Equal(3f, clone.Transform.Position.Z, 4);
        Assert.Equal(15f, clone.Transform.Rotation, 3);
    }

    /// <summary>
    /// Each row breaks one thing: a misspelt field, a value of the wrong type, an unknown enum
    /// name, a reference to nothing, references to an object lacking the wanted class or interface,
    /// an unknown component type, an unknown object key and an unknown method. The first row sits
    /// on a child, so its message must give the full path "Box/Lid" and not just the root.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Box", "children": [{ "name": "Lid", "components": [{ "type": "LidPart", "Opn": true }] }] }""", "Box/Lid", "Opn")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "SceneProbe", "Speed": "fast" }] }""", "Box", "Speed")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "SceneProbe", "Mood": "Sleepy" }] }""", "Box", "Mood")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "SceneProbe", "Partner": { "ref": "Box/Nowhere" } }] }""", "Box", "Partner")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "SceneProbe", "Lid": { "ref": "Box" } }] }""", "Box", "Lid")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "SceneProbe", "Hinge": { "ref": "Box" } }] }""", "Box", "Hinge")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "NoSuchPart" }] }""", "Box", "type")]
    [InlineData("""{ "name": "Box", "colour": "red" }""", "Box", "colour")]
    [InlineData("""{ "name": "Box", "components": [{ "type": "SceneProbe", "OnTap": ["SceneProbe.Fly"] }] }""", "Box", "OnTap")]
    public void BrokenTemplateIsRefusedWithAMessageNamingFileObjectAndField(string json, string objectPath, string field)
    {
        var file = _t.WriteAsset("Level/broken.json", json);
        Assert.Null(_t.Runtime.Assets.LoadTemplate("Level/broken"));
        // One fault must give exactly one error, so a reader is not sent after follow-on messages.
        var error = Assert.Single(_t.Log.Errors);
        Assert.Contains(file, error);
        Assert.Contains($"\"{objectPath}\"", error);
        Assert.Contains(field, error);

        // Reported once: asking again does not repeat it.
        Assert.Null(_t.Runtime.Assets.LoadTemplate("Level/broken"));
        Assert.Single(_t.Log.Errors);
    }

    [Fact]
    public void FileThatIsNotJsonIsReportedWithItsPath()
    {
        // The text stops after a comma, so no object can be named yet and the message is held only
        // to the file's path.
        var file = _t.WriteAsset("Level/torn.json", "{ \"name\": \"Box\", ");
        Assert.Null(_t.Runtime.Assets.LoadTemplate("Level/torn"));
        Assert.Contains(_t.Log.Errors, e => e.Contains(file));
    }

    [Fact]
    public void MissingTemplateIsReportedAndNull()
    {
        Assert.Null(_t.Runtime.Assets.LoadTemplate("Level/level999"));
        Assert.Contains(_t.Log.Errors, e => e.Contains("Level/level999"));
        // This path climbs out of the assets folder and must give null as well; its log message is
        // not checked.
        Assert.Null(_t.Runtime.Assets.LoadTemplate("../../etc/passwd"));
    }

    [Fact]
    public void MissingTemplateNamedByAFieldIsReportedAndLeftEmptyWhileTheRestLoads()
    {
        // A missing template named by a plain string is milder than a broken "ref": the field
        // stays null, the error is logged and the object still loads, whereas a bad "ref" refuses
        // the whole file.
        var file = _t.WriteAsset("Level/box.json", """{ "name": "Box", "components": [{ "type": "SceneProbe", "Speed": 3, "Partner": "Level/gone" }] }""");
        var box = _t.Runtime.Assets.LoadTemplate("Level/box");

        var probe = Assert.IsType<SceneProbe>(box!.Components[0]);
        Assert.Null(probe.Partner);
        Assert.Equal(3f, probe.Speed);
        Assert.Contains(_t.Log.Errors, e => e.Contains(file) && e.Contains("\"Box\"") && e.Contains("Partner") && e.Contains("Level/gone"));
    }

    [Fact]
    public void SceneFileBuildsEveryObjectBeforeTheFirstWakesAndReferencesCrossRoots()
    {
        // Controller comes first but points into Stage, a later root, so its references can be
        // filled only once the objects of both roots exist.
        _t.WriteAsset("Scenes/Gameplay.json", """
            {
              "name": "Gameplay",
              "objects": [
                { "name": "Controller", "components": [{ "type": "SceneProbe", "Partner": { "ref": "Stage/Lid" }, "Lid": { "ref": "Stage/Lid" } }] },
                { "name": "Stage", "children": [{ "name": "Lid", "components": [{ "type": "LidPart" }] }] }
              ]
            }
            """);
        var old = _t.Create("OldThing");
        // LoadScene takes an index into this list, so 1 means Gameplay. Scenes/Loading has no file
        // here, as it just holds index 0.
        _t.Runtime.Scenes.SetBuildScenes(new[] { "Scenes/Loading", "Scenes/Gameplay" });
        _t.Runtime.Scenes.LoadScene(1);
        Assert.Same(old.Scene, _t.Runtime.Scenes.Active); // not before the frame ends
        _t.Tick();

        var scene = _t.Runtime.Scenes.Active;
        Assert.Equal("Gameplay", scene.Name);
        Assert.Equal(1, scene.BuildIndex);
        // Loading a scene replaces the active one, and the objects of the old scene are destroyed
        // with it.
        Assert.True(old.IsDestroyed);
        var probe = _t.Runtime.FindObjectOfType<SceneProbe>()!;
        Assert.Same(scene.FindPath("Stage/Lid"), probe.Partner);
        // The lid is awake and enabled by the end of the frame that made the switch, with no
        // further tick needed.
        Assert.True(probe.Lid!.IsActiveAndEnabled);
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public async Task ReadingAheadLoadsTheAssetsAFileNamesSoItsBuildSharesThemAndAFaultIsReportedByTheBuild()
    {
        _t.WriteAsset("Art/ring.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="4" fill="#F00"/></svg>""");
        _t.WriteAsset("Level/ring.json", """
            {
              "name": "Ring",
              "components": [{ "type": "SpriteRenderer", "Sprite": "Art/ring" }],
              "children": [{ "name": "Shadow", "components": [{ "type": "SpriteRenderer", "Sprite": "Art/ring", "SortingOrder": 2 }] }]
            }
            """);
        // Faulty in two ways: an unknown component type and a sprite that has no file. Reading
        // ahead must stay silent about both and leave the reporting to LoadTemplate.
        var broken = _t.WriteAsset("Level/broken.json", """{ "name": "Broken", "components": [{ "type": "NoSuchPart", "Sprite": "Art/gone" }] }""");
        foreach (var path in new[] { "Level/ring", "Level/broken" })
            await _t.Runtime.Assets.ReadAhead(path).WaitAsync(TimeSpan.FromSeconds(30));
        // Ring names Art/ring twice and Broken names a missing sprite, yet one sprite is loaded:
        // repeats share it and the missing one adds nothing.
        var read = Assert.Single(_t.Runtime.Assets.Loaded<Sprite>());
        Assert.Equal("Art/ring", read.Name);
        Assert.Empty(_t.Log.Errors);

        var ring = _t.Runtime.Assets.LoadTemplate("Level/ring")!;
        // The build must take the sprite that was read ahead; a second copy would waste the early
        // work.
        Assert.Same(read, ring.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(read, ring.Transform.Find("Shadow")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Null(_t.Runtime.Assets.LoadTemplate("Level/broken"));
        Assert.Contains(_t.Log.Errors, e => e.Contains(broken) && e.Contains("NoSuchPart"));
    }
}
