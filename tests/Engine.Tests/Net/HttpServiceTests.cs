/*
 * Runs HttpService against a loopback server that picks its reply by path. Most tests call Get,
 * wait for the request's Completion through Finish, and then read its status, text and error
 * flags; one drives a Runtime tick by tick so that a component's routine does the waiting. The
 * rule they share is that a failure shows up as state on the returned request, not as an exception
 * from Get. A status outside 2xx sets IsHttpError, while refused addresses, timeouts, oversized
 * bodies, unreadable charsets and shutdown set IsNetworkError.
 */
using System.Text;
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.IO.Compression;

namespace LittleFixes.Engine.Tests.Net;

public class HttpServiceTests
{
    private const string Catalogue = "{\"version\":\"1.3\",\"info\":[{\"level\":1,\"prefab\":3}]}";

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The sizes are chosen around the 1024-byte cap used by the cap test. The unannounced replies
    /// leave out the length, so the client can only notice an oversized body by counting what it
    /// reads. A null reply means the server stays silent, which the timeout and shutdown tests
    /// need. An unlisted path gets a 500, so a mistyped path cannot pass for a good reply.
    /// </summary>
    private static byte[]? Answer(string path) => path switch
    {
        "/catalogue" => LoopbackServer.Reply(200, "OK", Catalogue),
        "/missing" => LoopbackServer.Reply(404, "Not Found", "no such catalogue"),
        "/huge" => LoopbackServer.Reply(200, "OK", new byte[4096]),
        "/huge-unannounced" => LoopbackServer.Reply(200, "OK", new byte[4096], declareLength: false),
        "/exact" => LoopbackServer.Reply(200, "OK", new string('x', 1024)),
        "/exact-unannounced" => LoopbackServer.Reply(200, "OK", Encoding.ASCII.GetBytes(new string('x', 1024)), declareLength: false),
        "/one-over-unannounced" => LoopbackServer.Reply(200, "OK", Encoding.ASCII.GetBytes(new string('x', 1025)), declareLength: false),
        "/moved" => LoopbackServer.Reply(302, "Found", [], headers: "Location: /catalogue\r\n"),
        "/gzip" => LoopbackServer.Reply(200, "OK", Gzip(Encoding.UTF8.GetBytes(Catalogue)), headers: "Content-Encoding: gzip\r\n"),
        "/bom" => LoopbackServer.Reply(200, "OK", [.. Bom, .. Encoding.UTF8.GetBytes(Catalogue)]),
        "/bom-no-charset" => LoopbackServer.Reply(200, "OK", [.. Bom, .. Encoding.UTF8.GetBytes(Catalogue)], contentType: "application/json"),
        "/silent" => null,
        _ => LoopbackServer.Reply(500, "Internal Server Error", ""),
    };

    private static byte[] Gzip(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // The GZipStream has to be disposed before ToArray, because closing it writes the last
        // block and the trailer; bytes taken earlier would be a truncated stream.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(bytes);
        return packed.ToArray();
    }

    /// <summary>
    /// The 20-second limit turns a request that never completes into a failed test instead of a
    /// hung run. IsDone is checked as well, so that flag and Completion must agree.
    /// </summary>
    private static async Task<HttpRequest> Finish(HttpRequest request)
    {
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Stands in for a game component that fetches at start-up. The test sets Url after
    /// AddComponent returns, so it relies on Start running later than that, during a tick.
    /// </summary>
    public sealed class CatalogueFetch : Component
    {
        public string Url = "";
        /// <summary>
        /// Stays null until the routine ends, which is what the test's loop polls. A failure is
        /// stored too, with an "error: " prefix, so the loop ends early and the reason appears in
        /// the failed assertion.
        /// </summary>
        public string? Received;

        protected internal override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            var request = Runtime.Http.Get(Url);
            // Hands control back to the runtime until the reply is in, so the tick itself is not
            // blocked.
            yield return new WaitUntil(() => request.IsDone);
            Received = request.IsNetworkError || request.IsHttpError ? "error: " + request.Error : request.Text;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_reply_and_gets_its_body()
    {
        using var server = new LoopbackServer(Answer);
        using var folder = new TestFolder();
        var runtime = new Runtime(new AssetDatabase(folder.Path), new NullGraphics(1080, 1920), new RecordingLog());
        var fetch = runtime.CreateObject("DataManager").AddComponent<CatalogueFetch>();
        fetch.Url = server.Url("/catalogue");

        // The loop ends on a reply or after 20 seconds; in the second case Received is still null
        // and the comparison below fails.
        var patience = DateTime.UtcNow.AddSeconds(20);
        while (fetch.Received == null && DateTime.UtcNow < patience)
        {
            runtime.Tick(1f / 60);
            // The reply arrives in real time, not game time, so a short sleep gives the network a
            // chance to work between ticks.
            Thread.Sleep(1);
        }

        Assert.Equal(Catalogue, fetch.Received);
        runtime.Http.Dispose();
    }

    /// <summary>
    /// Encoding.GetEncoding in current .NET refuses these names in different ways: utf-7 with
    /// NotSupportedException, an unknown name with ArgumentException. Either way the caller must
    /// see a finished request with an error and empty text.
    /// </summary>
    [Theory]
    [InlineData("utf-7")]
    [InlineData("no-such-charset")]
    public async Task A_reply_in_a_charset_the_game_cannot_read_is_an_error_not_a_throw(string charset)
    {
        // The reply is written out by hand to control the charset. The doubled braces in the
        // interpolated string come out as "{}", the two bytes that Content-Length promises.
        using var server = new LoopbackServer(_ => Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset={charset}\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{{}}"));
        using var http = new HttpService();
        var request = await Finish(http.Get(server.Url("/catalogue")));
        Assert.True(request.IsNetworkError);
        Assert.Equal($"the reply's charset \"{charset}\" is not one the game can read", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task A_good_reply_gives_its_text_and_no_error()
    {
        using var server = new LoopbackServer(Answer);
        using var http = new HttpService();
        var request = await Finish(http.Get(server.Url("/catalogue")));
        Assert.Equal(Catalogue, request.Text);
        Assert.Equal(200, request.StatusCode);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("", request.Error);
    }

    [Theory]
    // A moved catalogue is followed, a packed one unpacked, a byte-order mark dropped whether or not the charset is named.
    [InlineData("/moved")]
    [InlineData("/gzip")]
    [InlineData("/bom")]
    [InlineData("/bom-no-charset")]
    public async Task A_reply_that_comes_the_long_way_round_still_gives_the_catalogue_text(string path)
    {
        using var server = new LoopbackServer(Answer);
        using var http = new HttpService();
        var request = await Finish(http.Get(server.Url(path)));
        Assert.Equal("", request.Error);
        // After a redirect the status is that of the final reply, 200, not the 302 that led there.
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(Catalogue, request.Text);
    }

    [Fact]
    public async Task A_status_outside_2xx_is_an_http_error_with_its_code()
    {
        using var server = new LoopbackServer(Answer);
        using var http = new HttpService();
        var request = await Finish(http.Get(server.Url("/missing")));
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("404", request.Error);
        // The body of an error reply is kept, so a caller can still read what the server said.
        Assert.Equal("no such catalogue", request.Text);
    }

    /// <summary>
    /// The cap is inclusive: 1024 bytes pass and 1025 are refused, whether or not a length was
    /// announced. A refused body leaves Text empty; handing over the first 1024 bytes would pass a
    /// cut catalogue off as a whole one.
    /// </summary>
    [Theory]
    [InlineData("/huge", true)]
    [InlineData("/huge-unannounced", true)]
    [InlineData("/exact", false)]
    [InlineData("/exact-unannounced", false)]
    [InlineData("/one-over-unannounced", true)]
    public async Task A_body_over_the_cap_is_an_error_not_a_cut(string path, bool refused)
    {
        using var server = new LoopbackServer(Answer);
        using var http = new HttpService { MaxBodyBytes = 1024 };
        var request = await Finish(http.Get(server.Url(path)));
        Assert.Equal(refused, request.IsNetworkError);
        if (refused)
        {
            Assert.Equal("", request.Text);
            Assert.Contains("1024", request.Error);
        }
        else Assert.Equal(1024, request.Text.Length);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        using var server = new LoopbackServer(Answer);
        // Far shorter than the 20 seconds in Finish, so the service's own timeout ends the
        // request. No status line ever came, hence the status of 0.
        using var http = new HttpService { Timeout = TimeSpan.FromMilliseconds(300) };
        var request = await Finish(http.Get(server.Url("/silent")));
        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("within", request.Error);
    }

    [Theory]
    // A closed port, and a host no name server knows: the reason is given, the address never.
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("lf-no-such-host.invalid", "lf-no-such-host")]
    public async Task An_unreachable_server_is_a_network_error_that_does_not_name_it(string host, string unnamed)
    {
        // Port 0 asks the system for a free port. Stopping the listener again leaves a number that
        // nothing should be listening on, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var http = new HttpService();
        var request = await Finish(http.Get($"http://{host}:{port}/catalogue?key=K"));
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.NotEmpty(request.Error);
        // Case is ignored because a host name may be reported in another casing. The port is
        // checked separately, since it alone would reveal part of the address.
        Assert.DoesNotContain(unnamed, request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(port.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
    }

    [Theory]
    [InlineData("", "no address")]
    [InlineData("   ", "no address")]
    [InlineData("file:///etc/passwd", "\"file\"")]
    [InlineData("ftp://127.0.0.1/level.json", "\"ftp\"")]
    [InlineData("levels/catalogue.json", "not a valid")]
    [InlineData("http://", "not a valid")]
    public void An_address_that_is_not_http_fails_at_once(string url, string fault)
    {
        using var http = new HttpService();
        var request = http.Get(url);
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Contains(fault, request.Error);
        Assert.Equal("", request.Text);
    }

    [Theory]
    // Shut at once (the request may not have left yet) or once the server holds the request.
    [InlineData(false)]
    [InlineData(true)]
    public async Task Shutting_the_network_down_ends_requests_in_flight(bool onceTheServerHasIt)
    {
        using var server = new LoopbackServer(Answer);
        // Not in a using, because Dispose is the step under test and has to happen while the
        // request is still open.
        var http = new HttpService();
        var request = http.Get(server.Url("/silent"));
        if (onceTheServerHasIt) Assert.True(server.WaitForRequest(TimeSpan.FromSeconds(10)), "the request reached the server");
        http.Dispose();
        await Finish(request);
        Assert.True(request.IsNetworkError);
        Assert.Equal("the request was cancelled: the network layer is shutting down", request.Error);
        // Get after Dispose still returns a request, already failed, so late callers need no
        // exception handling. Its message differs from that of a request cancelled midway.
        var after = http.Get(server.Url("/catalogue"));
        Assert.True(after.IsNetworkError);
        Assert.Equal("the network layer is shut down", after.Error);
    }
}
