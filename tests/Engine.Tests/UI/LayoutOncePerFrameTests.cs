using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

/// <summary>
/// The host's frames lay the interface out once: the layout a frame is drawn with is the one the next
/// frame's presses are tested against, unless game code ran in between (a focus change, a script's call),
/// which may have moved anything.
/// </summary>
public class LayoutOncePerFrameTests
{
    private sealed class Counting : UiElement
    {
        public int Arranged;
        protected internal override void Arrange(ref RectF childRect) => Arranged++;
    }

    private static (GameHost host, Counting counter, RectLayout box, Func<int> clicks) Scene(string script)
    {
        var host = new GameHost(new HeadlessPlatform(1080, 1920), new GameHostOptions
        {
            AssetsDirectory = Path.GetTempPath(),
            Log = new RecordingLog(),
            Script = Script.Parse(script),
            StateOutput = TextWriter.Null,
            ErrorOutput = TextWriter.Null,
        });
        var rt = host.Runtime;
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var counter = canvas.AddComponent<Counting>();
        var box = rt.CreateObject("Button", canvas.Transform).AddComponent<RectLayout>();
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        box.GameObject.AddComponent<Image>();
        int clicks = 0;
        box.GameObject.AddComponent<Button>().Clicked += () => clicks++;
        return (host, counter, box, () => clicks);
    }

    [Fact]
    public void A_frame_lays_the_interface_out_once()
    {
        var (host, counter, _, clicks) = Scene("frames 30\ndown 540 960\nup 540 960");
        using (host) Assert.Equal(0, host.Run());
        // The first frame has nothing drawn to go by, and the script starts after it.
        Assert.Equal(host.Runtime.Time.FrameCount + 1, counter.Arranged);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void After_game_code_ran_between_frames_the_press_meets_the_interface_as_it_is_now()
    {
        var (host, _, box, clicks) = Scene("frames 2\nfocus lost\ndown 540 960\nup 540 960\nfocus gained\ndown 540 300\nup 540 300");
        // Losing focus moves the button to the top of the screen before the press at its old place.
        host.Runtime.FocusChanged += focused => { if (!focused) box.Place(new Vector2(0.5f, 0.85f), new Vector2(400, 200), Vector2.Zero); };
        using (host) Assert.Equal(0, host.Run());
        Assert.Equal(1, clicks());
    }
}
