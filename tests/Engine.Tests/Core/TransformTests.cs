/*
 * Checks how local and world values of transforms relate through parents, and how parenting and
 * sibling order behave. Tests set local values on a parent and child made by _t.Create, then
 * compare world values through the Near helpers, which allow for rounding; exact Assert.Equal is
 * kept for values that must come through untouched. Most of this needs no Tick, because transforms
 * and parenting take effect at once; destruction does need one.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares the distance between the points, not each axis. A NaN result fails too, since no
    /// comparison with NaN is true.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looser than the vector version, as it also serves for angles in degrees, whose numbers are
    /// larger.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsItsTurnedAndScaledParent()
    {
        var parent = _t.Create("Table");
        parent.Transform.LocalPosition = new Vector3(3, 4, 1);
        // Angles are in degrees. Scale comes first, then turn, then shift: (1, 0) becomes (2, 0),
        // then (0, 2), then (3, 6) after adding (3, 4).
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = _t.Create("Cup", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0.5f);

        // One unit along the parent's x, turned a quarter and doubled: two units up.
        Near(new Vector2(3, 6), child.Transform.Position.XY());
        // Depth is not touched by the turn: 1 from the parent plus 0.5 from the child.
        Near(1.5f, child.Transform.Position.Z);
        Near(90, child.Transform.Rotation);

        // The child's world point has been read by now, so a value kept from that read and not
        // renewed would fail here.
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        Near(new Vector2(0, 2), child.Transform.Position.XY());
        Near(0.5f, child.Transform.Position.Z);
    }

    [Theory]
    // The child's world point is read first, then the parent only turns, or only grows: the child goes with it.
    [InlineData(90f, 1f, 0f, 1f)]
    [InlineData(0f, 3f, 3f, 0f)]
    public void TurningOrScalingAParentAfterTheChildWasReadMovesTheChild(float rotation, float scale, float x, float y)
    {
        var parent = _t.Create("Table");
        var child = _t.Create("Cup", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector2(1, 0), child.Transform.Position.XY());

        // Sets just the value that the row changes, so each setter has to bring the child along
        // without help from the other.
        if (rotation != 0) parent.Transform.LocalRotation = rotation;
        if (scale != 1) parent.Transform.LocalScale = new Vector3(scale, scale, 1);

        Near(new Vector2(x, y), child.Transform.Position.XY());
        Near(rotation, child.Transform.Rotation);
        Near(new Vector2(scale, scale), child.Transform.LossyScale);
    }

    [Fact]
    public void ReparentingTakesTheChildOffItsOldParentsList()
    {
        var journal = new List<string>();
        var oldShelf = _t.Create("OldShelf");
        var newShelf = _t.Create("NewShelf");
        var piece = _t.Create("Piece", oldShelf.Transform);
        LifeRecorder.AddTo(piece, journal, "piece");

        // The call under test: the piece has to leave one child list as it joins the other.
        piece.Transform.SetParent(newShelf.Transform);

        Assert.Equal(0, oldShelf.Transform.ChildCount);
        Assert.Null(oldShelf.Transform.Find("Piece"));
        var found = new List<LifeRecorder>();
        _t.Runtime.FindObjectsOfType(found);
        // A piece left on both lists would be found twice.
        Assert.Single(found);

        // Destroying an object takes its whole tree, so the piece survives only if the old shelf
        // has truly let go of it.
        _t.Runtime.Destroy(oldShelf);
        _t.Tick();
        Assert.False(piece.IsDestroyed);
        Assert.DoesNotContain("piece.OnDestroy", journal);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(90f, 2f, 2f)]
    [InlineData(-30f, 0.5f, 0.5f)]
    [InlineData(45f, 2f, 3f)]
    public void ReparentingKeepsTheWorldPlaceTurnAndSize(float parentRotation, float scaleX, float scaleY)
    {
        var parent = _t.Create("Shelf");
        parent.Transform.LocalPosition = new Vector3(-2, 5, 3);
        parent.Transform.LocalRotation = parentRotation;
        parent.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);

        var piece = _t.Create("Piece");
        piece.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 2);
        piece.Transform.LocalRotation = 20;
        // Kept as the yardstick for both moves, under the parent and back out to the root.
        var worldBefore = piece.Transform.Position;

        piece.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Same(parent.Transform, piece.Transform.Parent);
        Near(worldBefore.XY(), piece.Transform.Position.XY());
        Near(worldBefore.Z, piece.Transform.Position.Z);
        Near(20, piece.Transform.Rotation);
        // Size is compared for even scales alone. Under a parent scaled 2 by 3, a piece turned
        // relative to it would be skewed, which a scale per axis cannot undo exactly.
        if (scaleX == scaleY) Near(Vector2.One, piece.Transform.LossyScale);
        Assert.DoesNotContain(piece, _t.Runtime.Scenes.Active.Roots);

        // A null parent makes the piece a root again, so it must return to the scene's root list
        // with its world place kept.
        piece.Transform.SetParent(null, worldPositionStays: true);
        Near(worldBefore.XY(), piece.Transform.Position.XY());
        Near(worldBefore.Z, piece.Transform.Position.Z);
        Near(20, piece.Transform.Rotation);
        Assert.Contains(piece, _t.Runtime.Scenes.Active.Roots);
    }

    [Fact]
    public void ReparentingWithoutKeepingTheWorldPlaceKeepsTheLocalValues()
    {
        var parent = _t.Create("Shelf");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var piece = _t.Create("Piece");
        piece.Transform.LocalPosition = new Vector3(1, 2, 0);
        piece.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Compared exactly, because the local values must not be recalculated at all; the world
        // point then shifts by the parent's 10 to (11, 2).
        Assert.Equal(new Vector3(1, 2, 0), piece.Transform.LocalPosition);
        Near(new Vector2(11, 2), piece.Transform.Position.XY());
    }

    [Fact]
    public void SettingTheWorldPositionUnderAParentLandsThere()
    {
        var parent = _t.Create("Shelf");
        parent.Transform.LocalPosition = new Vector3(1, 1, 2);
        parent.Transform.LocalRotation = 60;
        // Uneven scale together with a turn shows up a conversion that undoes the two in the wrong
        // order.
        parent.Transform.LocalScale = new Vector3(3, 0.5f, 1);
        var piece = _t.Create("Piece", parent.Transform);
        // The setter has to work back to local values. For depth, world 1 under a parent at 2
        // means a local -1.
        piece.Transform.Position = new Vector3(-4, 7, 1);
        Near(new Vector2(-4, 7), piece.Transform.Position.XY());
        Near(1, piece.Transform.Position.Z);
        // Going into the parent's space and out again must give the same point, so the two
        // conversions are checked against each other.
        Near(new Vector2(-4, 7), parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(new Vector2(-4, 7))));
    }

    [Fact]
    public void ParentingUnderItsOwnChildIsRefused()
    {
        var a = _t.Create("A");
        var b = _t.Create("B", a.Transform);
        // Allowing this would make A and B each other's ancestor, and a walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Reads the names through ChildCount and GetChild, so the result is the order that callers of
    /// the transform see.
    /// </summary>
    private static string[] ChildNames(Transform t)
    {
        var names = new string[t.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = t.GetChild(i).Name;
        return names;
    }

    [Fact]
    public void SiblingIndexOrdersChildrenAndRoots()
    {
        var shelf = _t.Create("Shelf");
        var a = _t.Create("A", shelf.Transform);
        var b = _t.Create("B", shelf.Transform);
        var c = _t.Create("C", shelf.Transform);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.Transform.SiblingIndex, b.Transform.SiblingIndex, c.Transform.SiblingIndex });

        // Takes C out and puts it in at 0; A and B each move up by one.
        c.Transform.SiblingIndex = 0;
        Assert.Equal(new[] { "C", "A", "B" }, ChildNames(shelf.Transform));
        c.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "A", "B", "C" }, ChildNames(shelf.Transform));
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A", "C" }, ChildNames(shelf.Transform));
        // An index past the end is taken as the last place and does not throw.
        a.Transform.SiblingIndex = 99;
        Assert.Equal(new[] { "B", "C", "A" }, ChildNames(shelf.Transform));
        Assert.Same(c.Transform, shelf.Transform.Find("C"));

        var other = _t.Create("Other");
        // Roots have sibling indices as well, counted among the scene's roots: Shelf is 0 and
        // Other is 1.
        Assert.Equal(1, other.Transform.SiblingIndex);
        other.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "Other", "Shelf" }, _t.Runtime.Scenes.Active.Roots.Select(r => r.Name).ToArray());

        // Moving under a new parent puts the object last there.
        var d = _t.Create("D");
        d.Transform.SetParent(shelf.Transform);
        // A, B and C already hold 0 to 2 there, so the newcomer gets 3.
        Assert.Equal(3, d.Transform.SiblingIndex);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisablesAndBackEnables()
    {
        var journal = new List<string>();
        var hidden = _t.Create("Hidden");
        hidden.SetActive(false);
        var piece = _t.Create("Piece");
        LifeRecorder.AddTo(piece, journal, "piece");
        // Drops the Awake and OnEnable written by AddTo, leaving just what the two moves cause.
        journal.Clear();

        piece.Transform.SetParent(hidden.Transform);
        Assert.False(piece.ActiveInHierarchy);
        piece.Transform.SetParent(null);
        Assert.True(piece.ActiveInHierarchy);
        // No Tick was run, so both hooks came from inside SetParent, and coming back causes no
        // second Awake.
        Assert.Equal(new[] { "piece.OnDisable", "piece.OnEnable" }, journal);
    }
}
