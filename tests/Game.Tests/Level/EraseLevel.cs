/*
 * Builds a throwaway game with one generated level and offers the pointer moves needed to rub its
 * covers away. The constructor writes the pictures and the level JSON, loads the level, and leaves
 * it ready for a test. Tests then combine Scrub, which only computes points, with Rub, which plays
 * them frame by frame through Hold. Solved turns true when the game has moved on from the erase
 * step to the bell. Dispose must run at the end, since it releases the world.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>One mask of a fixture erase step: its role, whether it has a cover picture, and whether its progress meter is listed before the mask.</summary>
public sealed record MaskSetup(string Name, Velmora.Action Role = Velmora.Action.TrueErase, bool WithCover = true, bool ProgressFirst = false);

/// <summary>
/// A one-level game whose first step is an Erase step and whose second is a tap at <see cref="Bell"/>.
/// Mask k is a 1 x 1 unit cover (100 x 100 picture pixels) centred at (0, 3 - 1.6 k), rubbed with a
/// 0.4-unit square brush; nothing lies at <see cref="Empty"/>. The eraser's tip is its only child.
/// </summary>
public sealed class EraseLevel : IDisposable
{
    public static readonly Vector2 Empty = new(2.3f, -4.5f);
    public static readonly Vector2 Bell = new(2f, 4.2f);

    /// <summary>
    /// The pictures, level file and eraser must be in place before LoadLevel, which the level is
    /// read by. Both extras are pasted after an existing JSON element, so a non-empty one must
    /// begin with a comma: stepExtra adds fields to the step's ObjectController, levelExtra adds
    /// children to level1.
    /// </summary>
    public EraseLevel(MaskSetup[] masks, string stepExtra = "", string levelExtra = "")
    {
        World = new GameWorld();
        World.Write("Art/cover.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#B59B7A"/></svg>""");
        World.Write("Art/brush.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#FFFFFF"/></svg>""");
        World.Write("Level/level1.json", Template(masks, stepExtra, levelExtra));
        LevelFiles.UseCatalogue(1, 1);
        World.AddGameplay(totalLevel: 2, stored: """{"hightestLevel":1}""");
        Eraser = World.Make("Eraser", e => World.Make("Tip", parent: e.Transform), active: false);
        World.Game!.Eraser = Eraser;
        World.Tick();
        World.Game.LoadLevel(1);
        World.Tick();
    }

    public GameWorld World { get; }
    public GameObject Eraser { get; }
    public ObjectController Step => World.Game!.currentLevel!.objects[0];
    /// <summary>
    /// Follows the order of the array given to the constructor, because the refs in the JSON are
    /// written in that order.
    /// </summary>
    public VelmoraManager Mask(int k) => Step.VelmoraManager_[k];
    /// <summary>
    /// Centres lie at y = 3, 1.4, -0.2 and so on, leaving 0.6 between neighbouring covers. The
    /// step's collider ends at y = -4, so masks 0 to 4 fit inside it and a sixth would not.
    /// </summary>
    public static Vector2 MaskCentre(int k) => new(0f, 3f - 1.6f * k);
    public bool Solved => World.Game!.CurrentObj!.indexOrder == 2;

    /// <summary>
    /// The invariant culture keeps the point as decimal sign; with a comma, 1.4 would turn into two
    /// numbers inside a JSON array.
    /// </summary>
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Template(MaskSetup[] masks, string stepExtra, string levelExtra)
    {
        const string step = "level1/AllObject/Clean";
        var sb = new StringBuilder();
        for (int k = 0; k < masks.Length; k++)
        {
            var m = masks[k];
            // Refs are paths built from mask names, so names must be unique within the step.
            string at = $"{step}/{m.Name}";
            var c = MaskCentre(k);
            if (k > 0) sb.Append(",\n");
            sb.Append($$"""
                { "name": "{{m.Name}}", "position": [{{F(c.X)}}, {{F(c.Y)}}],
                  "components": [ { "type": "VelmoraManager", "Card": { "ref": "{{at}}/Card" }, "Progress": { "ref": "{{at}}/Card" },
                    "MeshCard": { "ref": "{{at}}/Mesh" }, {{(m.WithCover ? "\"ScratchSurfaceSprite\": \"Art/cover\"," : "")}} "EraseTexture": "Art/brush" } ],
                  "children": [
                    { "name": "Card", "components": [ {{(m.ProgressFirst ? "{ \"type\": \"EraseProgress\" }, " : "")}}{ "type": "Velmora", "action": "{{m.Role}}" }{{(m.ProgressFirst ? "" : ", { \"type\": \"EraseProgress\" }")}} ] },
                    { "name": "Mesh", "components": [ { "type": "ErasableCoverRenderer" } ] } ] }
                """);
        }
        string refs = string.Join(", ", masks.Select(m => $$"""{ "ref": "{{step}}/{{m.Name}}" }"""));
        // The comma after the masks is written only when there are any, so an empty array still
        // yields valid JSON with Hint as the only child.
        return $$"""
            { "name": "level1",
              "components": [ { "type": "LevelController", "playBegin_anim": false, "AllObject": { "ref": "level1/AllObject" },
                "AllScrath": { "ref": "level1/AllScrath" },
                "objects": [ { "ref": "{{step}}" }, { "ref": "level1/AllObject/Bell" } ] } ],
              "children": [
                { "name": "AllScrath", "position": [0.7, -0.4] },
                { "name": "AllObject", "children": [
                  { "name": "Clean", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Erase",
                      "VelmoraManager_": [ {{refs}} ], "HintErase": { "ref": "{{step}}/Hint" } {{stepExtra}} },
                      { "type": "BoxCollider2D", "Size": [1.2, 8] } ],
                    "children": [ {{sb}}{{(masks.Length > 0 ? "," : "")}}
                      { "name": "Hint", "active": false } ] },
                  { "name": "Bell", "active": false, "position": [{{F(Bell.X)}}, {{F(Bell.Y)}}],
                    "components": [ { "type": "ObjectController", "indexOrder": 2, "TypePlay": "Click" }, { "type": "BoxCollider2D", "Size": [0.8, 0.8] } ] } ] }
                {{levelExtra}} ] }
            """;
    }

    /// <summary>Presses at the first point and holds through the rest, 0.05 units a frame; releases unless told not to.</summary>
    public void Rub(Vector2[] points, bool release = true)
    {
        // Needs at least one point; a single one gives a press and release on the spot.
        World.Press(points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            // Rounding up keeps each move at 0.05 or less: a stretch of 0.12 takes 3 frames of
            // 0.04. Two equal points still take one frame.
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.05f));
            for (int f = 1; f <= frames; f++) Hold(Vector2.Lerp(a, b, f / (float)frames));
        }
        if (release) World.Release(points[^1]);
    }

    public void Hold(Vector2 at)
    {
        World.Runtime.Input.FeedPointer(World.ScreenOf(at), true);
        World.Tick();
    }

    /// <summary>Back and forth over mask k in rows 0.3 apart: every bit of its cover is rubbed.</summary>
    public static Vector2[] Scrub(int k, float upTo = 1f)
    {
        var c = MaskCentre(k);
        var points = new List<Vector2>();
        // Rows run from 0.45 below the centre to 0.45 above. The brush reaches 0.2 to either side,
        // so rows overlap by 0.1 and the outer ones pass the cover's edge.
        int rows = 4;
        for (int r = 0; r < rows; r++)
        {
            float y = c.Y - 0.45f + 0.3f * r;
            // Shortens the rows from the right: with upTo at 0.5 they end at the centre, and the
            // brush clears up to 0.2 beyond it.
            float x0 = c.X - 0.45f, x1 = c.X - 0.45f + 0.9f * upTo;
            // Every other row runs backwards, so the move to the next row goes straight up along
            // one side and not diagonally across the cover.
            points.Add(new Vector2(r % 2 == 0 ? x0 : x1, y));
            points.Add(new Vector2(r % 2 == 0 ? x1 : x0, y));
        }
        return points.ToArray();
    }

    public void Dispose() => World.Dispose();
}
