using LittleFixes.Engine.Animation;

namespace LittleFixes.Engine.Tests.Animation;

/// <summary>Something tinted, standing in for a sprite.</summary>
public sealed class TintedBox : Component, ITintable
{
    public Color Tint { get; set; } = Color.White;
}

/// <summary>A headless runtime over a scratch assets folder.</summary>
internal sealed class AnimationWorld : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "lf-anim-" + Guid.NewGuid().ToString("N"));
    public readonly RecordingLog Log = new();
    public readonly Runtime Runtime;

    public AnimationWorld()
    {
        Directory.CreateDirectory(Dir);
        Runtime = new Runtime(new AssetDatabase(Dir), new NullGraphics(1080, 1920), Log);
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Runs frames of 1/60 s for about this many seconds.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Runtime.Tick(1f / 60f);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
