using System.Reflection;
using LittleFixes.Engine;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.App;

/// <summary>
/// A window is made before it opens, and the host and first scene are made while it opens (on a worker): the window is
/// asked nothing (not even its size) until it has opened, it is opened once by the thread that launched the
/// game, and what the game shows from its first frame on is what a window open from the start shows.
/// </summary>
[Collection("launcher")]
public sealed class OpeningWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-opening-").FullName;

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_window_made_before_it_opens_is_asked_nothing_until_it_opens_and_shows_what_one_open_at_once_shows()
    {
        var plain = Play("plain", (w, h) => new HeadlessPlatform(w, h));
        OpeningScreen? opening = null;
        var late = Play("late", (w, h) => opening = new OpeningScreen(w, h));

        Assert.Equal(plain, late);
        Assert.Equal(3, late.Length);
        Assert.NotNull(opening);
        Assert.Equal(1, opening.Opens);
        Assert.Equal(Environment.CurrentManagedThreadId, opening.OpenedOnThread);
        Assert.Empty(opening.AskedBeforeOpening);
    }

    // The first frame, a frame later, and the home screen after the loading bar, each as the state line says it.
    private string[] Play(string name, Func<int, int, IPlatform> window)
    {
        GameStatics.Reset();
        var script = Path.Combine(_dir, name + ".script");
        File.WriteAllText(script, "state\nframes 1\nstate\nuntil shown.Home true 10\nstate\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var services = new HostServices { CreateWindow = (w, h, _, _) => window(w, h) };
        int code = GameLauncher.Run(["--data-dir", Path.Combine(_dir, name), "--script", script], stdout, stderr,
            Path.Combine(AppContext.BaseDirectory, "Assets"), services);
        Assert.True(code == 0, stderr.ToString());
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    // A screen without pixels that opens when told to, and notes every question put to it or its graphics before that.
    private sealed class OpeningScreen : IPlatform, IOpeningWindow
    {
        private readonly HeadlessPlatform _screen;

        public OpeningScreen(int width, int height)
        {
            _screen = new HeadlessPlatform(width, height);
            var graphics = DispatchProxy.Create<IGraphics, Watched>();
            ((Watched)(object)graphics).Watch(_screen.Graphics, this);
            Graphics = graphics;
        }

        public List<string> AskedBeforeOpening { get; } = new();
        public int Opens { get; private set; }
        public int OpenedOnThread { get; private set; }
        public bool IsOpen { get; private set; }

        // As slow as a real window under a virtual screen, and then some: the host is made meanwhile.
        public void OpenWindow()
        {
            Opens++;
            OpenedOnThread = Environment.CurrentManagedThreadId;
            Thread.Sleep(TimeSpan.FromSeconds(1));
            IsOpen = true;
        }

        private T Asked<T>(string what, T answer)
        {
            if (!IsOpen) lock (AskedBeforeOpening) AskedBeforeOpening.Add(what);
            return answer;
        }

        public IGraphics Graphics { get; }
        public bool IsHeadless => _screen.IsHeadless;
        public bool CloseRequested => Asked(nameof(CloseRequested), _screen.CloseRequested);
        public float NextFrame() => Asked(nameof(NextFrame), _screen.NextFrame());
        public bool TrySaveScreenshot(string path, out string error) => Asked(nameof(TrySaveScreenshot), _screen.TrySaveScreenshot(path, out error));

        public void PollEvents(Runtime runtime, bool feedRealInput)
        {
            Asked(nameof(PollEvents), 0);
            _screen.PollEvents(runtime, feedRealInput);
        }

        public void Present()
        {
            Asked(nameof(Present), 0);
            _screen.Present();
        }

        public void SetTargetFrameRate(int fps)
        {
            Asked(nameof(SetTargetFrameRate), 0);
            _screen.SetTargetFrameRate(fps);
        }
        public void Dispose() => _screen.Dispose();

        public class Watched : DispatchProxy
        {
            private IGraphics? _inner;
            private OpeningScreen? _owner;

            public void Watch(IGraphics inner, OpeningScreen owner) => (_inner, _owner) = (inner, owner);

            protected override object? Invoke(MethodInfo? method, object?[]? args) =>
                _owner!.Asked("graphics " + method!.Name, method.Invoke(_inner, args));
        }
    }
}
