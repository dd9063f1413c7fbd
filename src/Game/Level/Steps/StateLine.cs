using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>How the state line writes what the step kinds and the game report: places and rounded numbers.</summary>
public static class StateLine
{
    /// <summary>Where an object stands, as [x, y] rounded to 4 places; null when there is none.</summary>
    public static void WritePosition(Utf8JsonWriter w, string name, Transform? at)
    {
        if (at == null)
        {
            w.WriteNull(name);
            return;
        }
        var p = at.Position;
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteEndArray();
    }

    public static double Round(float v) => Math.Round(v, 4);
}
