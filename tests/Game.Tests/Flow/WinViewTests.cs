using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// A level is built around its happy ending, the character's face the win zoom closes in on (1.5 units
/// above the level's zoom point): once a level is won it stays in sight beside or above the win panel and
/// its ribbon, on a phone and in every landscape window from square to ultra-wide.
/// </summary>
[Collection("launcher")]
public sealed class WinViewTests
{
    // The face stands this far above the zoom point (how levels place it), and keeps this far, in world
    // units, from the panel and the window's edges: room for the face and a smile around it.
    private const float FaceAboveZoomPoint = 1.5f;
    private const float Room = 1f;

    public static TheoryData<int, string> Wins => new()
    {
        { 13, "1080x1920" },
        { 13, "1000x1000" }, { 24, "1000x1000" },
        { 13, "1024x768" }, { 30, "1024x768" },
        { 13, "1280x720" }, { 40, "1280x720" },
        { 24, "1920x1080" }, { 1, "1920x1080" },
        { 13, "2520x1080" }, { 40, "2520x1080" },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void After_a_win_the_happy_ending_is_in_sight_beside_the_win_panel(int level, string screen)
    {
        int template = LevelSession.Catalogue().Single(row => row.Level == level).Template;
        using var session = LevelSession.Open(level, template, solve: true, screen: screen);
        session.PlayScript();
        session.Frames(120);
        Assert.True(session.Won, $"level {level} was won by its solution at {screen}");

        var game = GameController.instance!;
        var cam = game.cam!;
        var point = game.currentLevel!.PosZoomCam!.Position;
        var face = cam.WorldToScreen(new Vector2(point.X, point.Y + FaceAboveZoomPoint));
        float room = Room * cam.PixelsPerUnit;
        int width = cam.ScreenWidth, height = cam.ScreenHeight;

        Assert.True(face.X >= room && face.X <= width - room && face.Y >= room && face.Y <= height - room,
            $"level {level} at {screen}: the face at {face} is off the window");
        foreach (var part in new[] { "Frame", "Ribbon" })
        {
            var r = Descendant(game.Win!.Transform, part)!.GameObject.GetComponent<RectLayout>()!.ScreenRect;
            bool clear = face.X <= r.X - room || face.X >= r.XMax + room || face.Y <= r.Y - room || face.Y >= r.YMax + room;
            Assert.True(clear, $"level {level} at {screen}: the win panel's {part} at {r} hides the face at {face}");
        }
    }

    // A phone's win stays as it was drawn: the panel in the lower half, its ribbon across its top, and the
    // camera on the zoom point less (0.22, 0.35).
    [Fact]
    public void On_a_phone_the_win_panel_and_the_zoom_stay_where_they_were()
    {
        using var session = LevelSession.Open(13, LevelSession.Catalogue().Single(row => row.Level == 13).Template, solve: true);
        session.PlayScript();
        session.Frames(120);
        var game = GameController.instance!;
        RectF Rect(string name) => Descendant(game.Win!.Transform, name)!.GameObject.GetComponent<RectLayout>()!.ScreenRect;
        var point = game.currentLevel!.PosZoomCam!.Position;
        var cam = game.cam!.Transform.Position;

        Assert.Equal(new RectF(100, 950, 880, 860), Rect("Frame"));
        Assert.Equal(new RectF(60, 850, 960, 220), Rect("Ribbon"));
        Assert.Equal((point.X - 0.22f, point.Y - 0.35f), (cam.X, cam.Y), new Near(1e-3f));
    }

    private sealed class Near(float within) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= within && MathF.Abs(a.Item2 - b.Item2) <= within;
        public int GetHashCode((float, float) v) => 0;
    }

    private static Transform? Descendant(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }
}
