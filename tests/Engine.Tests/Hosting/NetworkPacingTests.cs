using System.Collections;
using System.Diagnostics;
using LittleFixes.Engine.Tests.TestSupport;

namespace LittleFixes.Engine.Tests.Hosting;

/// <summary>A headless run holds its virtual clock to real time while a request is out, as a window would.</summary>
public class NetworkPacingTests
{
    public sealed class TimedFetch : Component
    {
        public string Url = "";
        public long RunStart;
        public double DoneAt = -1;
        public double RealSecondsAtDone = -1;
        public string Outcome = "";

        protected internal override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            var request = Runtime.Http.Get(Url);
            yield return new WaitUntil(() => request.IsDone);
            DoneAt = Time.TimeAsDouble;
            RealSecondsAtDone = Stopwatch.GetElapsedTime(RunStart).TotalSeconds;
            Outcome = request.IsNetworkError || request.IsHttpError ? "error: " + request.Error : request.Text;
        }
    }

    [Theory]
    // what the server does, the time-out, what the game gets
    [InlineData("/late", 10.0, "the catalogue")]
    [InlineData("/silent", 0.6, "error: no complete reply within 0.6 s")]
    public void While_a_request_is_out_game_time_keeps_behind_real_time(string path, double timeout, string outcome)
    {
        using var server = new LoopbackServer(p =>
        {
            if (p == "/silent") return null;
            Thread.Sleep(500);
            return LoopbackServer.Reply(200, "OK", "the catalogue");
        });
        using var host = new ScriptedHost("wait 60\n");
        host.Runtime.Http.Timeout = TimeSpan.FromSeconds(timeout);
        var fetch = host.Runtime.CreateObject("Fetch").AddComponent<TimedFetch>();
        fetch.Url = server.Url(path);
        fetch.RunStart = Stopwatch.GetTimestamp();

        while (fetch.Outcome.Length == 0 && host.Host.Step()) { }

        Assert.Equal(outcome, fetch.Outcome);
        // Unpaced, headless frames run dozens of times faster than real time: the 60 s of the script would be
        // over before any reply. Paced, game time never gets ahead of the clock on the wall, give or take the
        // frame that sent the request, the frame woken by the reply and rounding.
        Assert.InRange(fetch.DoneAt, 0, fetch.RealSecondsAtDone + 3.0 / 60);
        Assert.Equal(0, host.Runtime.Http.InFlight);
    }
}
