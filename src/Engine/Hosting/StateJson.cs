using System.Text.Json;

namespace LittleFixes.Engine.Hosting;

/// <summary>The runner's state line: the engine's fields (scene, frame, game time, time scale), then the game's.</summary>
public static class StateJson
{
    /// <summary>Writes the line's JSON object into <paramref name="buffer"/> (from its current end); the game's fields may throw.</summary>
    public static void Fill(Runtime runtime, ScriptHooks? hooks, MemoryStream buffer)
    {
        using var json = new Utf8JsonWriter(buffer);
        var time = runtime.Time;
        json.WriteStartObject();
        json.WriteString("scene", runtime.Scenes.Active.Name);
        json.WriteNumber("frame", time.FrameCount);
        json.WriteNumber("time", System.Math.Round(time.TimeAsDouble, 4));
        json.WriteNumber("timeScale", time.TimeScale);
        hooks?.WriteState?.Invoke(runtime, json);
        json.WriteEndObject();
    }
}
