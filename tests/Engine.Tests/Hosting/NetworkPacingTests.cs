using System.Collections;
using LittleFixes.Engine.Tests.Services;

namespace LittleFixes.Engine.Tests.Hosting;

/// <summary>A headless run holds its virtual clock to real time while a request is out, as a window would.</summary>
public class NetworkPacingTests
{
    public sealed class TimedFetch : Component
    {
        public string Url = "";
        public double DoneAt = -1;
        public string Outcome = "";

        protected internal override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            var request = Runtime.Http.Get(Url);
            yield return new WaitUntil(() => request.IsDone);
            DoneAt = Time.TimeAsDouble;
            Outcome = request.IsNetworkError || request.IsHttpError ? "error: " + request.Error : request.Text;
        }
    }

    [Theory]
    // what the server does, the time-out, what the game gets
    [InlineData("/late", 10.0, "the catalogue")]
    [InlineData("/silent", 0.6, "error: no complete reply from 127.0.0.1 within 0.6 s")]
    public void A_reply_comes_no_earlier_in_game_time_than_it_took_in_real_time(string path, double timeout, string outcome)
    {
        const double late = 0.5;
        using var server = new LoopbackServer(p =>
        {
            if (p == "/silent") return null;
            Thread.Sleep(TimeSpan.FromSeconds(late));
            return LoopbackServer.Reply(200, "OK", "the catalogue");
        });
        using var host = new ScriptedHost("wait 3\n");
        host.Runtime.Http.Timeout = TimeSpan.FromSeconds(timeout);
        var fetch = host.Runtime.CreateObject("Fetch").AddComponent<TimedFetch>();
        fetch.Url = server.Url(path);

        Assert.Equal(0, host.Run());

        Assert.Equal(outcome, fetch.Outcome);
        // Unpaced, the 180 frames of the script would have been over long before any reply.
        Assert.InRange(fetch.DoneAt, path == "/silent" ? timeout : late, 3.0);
        Assert.Equal(0, host.Runtime.Http.InFlight);
    }
}
