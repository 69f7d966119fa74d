/*
 * Checks how FormPoster sends a form and turns what happens into an outcome, with failures
 * reported in its fields rather than thrown. Most tests pass in a Handler, which records each
 * request and answers through a delegate, so no network is used. The redirect, closed port and
 * dropped connection tests use the parameterless constructor against real loopback sockets,
 * because that behaviour lies below the fake handler. The posting tests share the one Form, whose
 * values need encoding.
 */
using System.Net;
using System.Net.Sockets;
using Lanes.Client.Platform.Service;

namespace Lanes.Desktop.Tests.Platform;

public sealed class FormPosterTests
{
    /// <summary>
    /// Replaces the network under the client. A request is added to Seen before the delegate runs,
    /// so it counts even if the answer is late or throws.
    /// </summary>
    private sealed class Handler : HttpMessageHandler
    {
        private readonly Func<CancellationToken, Task<HttpResponseMessage>> answer;

        public Handler(Func<CancellationToken, Task<HttpResponseMessage>> answer) => this.answer = answer;

        public List<(Uri? Uri, string Body)> Seen { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // The body is read to text here, while the request is certainly still usable; a
            // request without content is recorded as an empty string.
            Seen.Add((request.RequestUri, request.Content == null ? "" : await request.Content.ReadAsStringAsync(token)));
            return await answer(token);
        }
    }

    /// <summary>
    /// ByteArrayContent sets no Content-Type, so the client gets the raw bytes with no charset
    /// named.
    /// </summary>
    private static Task<HttpResponseMessage> Reply(HttpStatusCode code, byte[] body) =>
        Task.FromResult(new HttpResponseMessage(code) { Content = new ByteArrayContent(body) });

    // A socket listening on a free loopback port.
    private static TcpListener Listening(out int port)
    {
        // Port 0 makes the system choose a free port, whose number can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return listener;
    }

    /// <summary>
    /// The values hold a non-ASCII letter, a space and the separators &amp;, = and +, which would
    /// break or change the form if sent unencoded.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Form = { new("username", "Zoë & co"), new("password", "a=b+c") };

    [Theory]
    [InlineData("https://cards.example.net/lxplatform/login.cgi", true)]
    [InlineData("http://127.0.0.1:47810/lxplatform/login.cgi", true)]
    [InlineData("http://127.8.9.10/x", true)]
    [InlineData("http://localhost:5000/x", true)]
    [InlineData("http://[::1]:5000/x", true)]
    [InlineData("http://cards.example.net/x", false)]
    [InlineData("http://localhost.example.net/x", false)]
    [InlineData("http://192.168.1.5/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    public void Plain_http_goes_only_to_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, FormPoster.CheckAddress(url, out _) == null);
    }

    [Fact]
    public async Task A_refused_address_is_a_failed_outcome_without_any_request()
    {
        // This handler would answer 200, so a failed outcome can come only from the address check.
        var handler = new Handler(_ => Reply(HttpStatusCode.OK, "{}"u8.ToArray()));
        using var poster = new FormPoster(handler);
        var outcome = await poster.PostFormAsync("http://cards.example.net/lxplatform/login.cgi", Form);
        Assert.True(outcome.Failed);
        Assert.Contains("https", outcome.Error);
        // Nothing recorded means the password never reached the sending layer.
        Assert.Empty(handler.Seen);
    }

    [Fact]
    public async Task The_form_goes_out_encoded_and_the_reply_comes_back_as_text()
    {
        // The reply starts with a byte order mark, the bytes EF BB BF. The expected body below
        // starts at the brace, so the mark has to be dropped while decoding.
        var handler = new Handler(_ => Reply(HttpStatusCode.OK, "\uFEFF{\"status\":\"ok\",\"name\":\"Zoë\"}"u8.ToArray()));
        using var poster = new FormPoster(handler);
        var outcome = await poster.PostFormAsync("http://127.0.0.1:47810/lxplatform/login.cgi", Form);
        Assert.Equal(new Lanes.Client.Platform.HttpOutcome(false, "", "{\"status\":\"ok\",\"name\":\"Zoë\"}", 200), outcome);
        // Escapes are made from UTF-8 bytes: ë is C3 AB and becomes %C3%AB. A space becomes +, so
        // a real + must become %2B.
        Assert.Equal("username=Zo%C3%AB+%26+co&password=a%3Db%2Bc", handler.Seen.Single().Body);
    }

    [Fact]
    public async Task An_error_status_fails_but_keeps_the_body()
    {
        using var poster = new FormPoster(new Handler(_ => Reply(HttpStatusCode.InternalServerError, "Failed: boom"u8.ToArray())));
        var outcome = await poster.PostFormAsync("https://cards.example.net/x", Form);
        Assert.True(outcome.Failed);
        Assert.Contains("500", outcome.Error);
        Assert.Equal("Failed: boom", outcome.Body);
        // The service answered: it is there, only the request failed.
        Assert.Equal(500, outcome.Status);
        Assert.False(outcome.Unreachable);
    }

    [Fact]
    public async Task A_redirect_is_not_followed_with_the_form()
    {
        // A real loopback server that answers every post with a 307 to a second one, which counts visits.
        var elsewhere = Listening(out var elsewherePort);
        var visits = 0;
        var counting = Task.Run(async () =>
        {
            // The loop has no exit of its own: stopping the listener makes the pending accept
            // throw, which ends the task.
            while (true)
            {
                using var c = await elsewhere.AcceptTcpClientAsync();
                Interlocked.Increment(ref visits);
            }
        });
        var service = Listening(out var port);
        var answering = Task.Run(async () =>
        {
            using var c = await service.AcceptTcpClientAsync();
            var stream = c.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer);
            // A 307 asks the client to repeat the same method and body at the new address, so a
            // client that followed it would hand the form to the second server.
            var reply = $"HTTP/1.1 307 Temporary Redirect\r\nLocation: http://127.0.0.1:{elsewherePort}/collect\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(reply));
        });
        try
        {
            using var poster = new FormPoster();
            var outcome = await poster.PostFormAsync($"http://127.0.0.1:{port}/lxplatform/login.cgi", Form);
            // Awaiting the server task first brings out any error in it, which would otherwise
            // look like a fault of the poster.
            await answering;
            Assert.True(outcome.Failed);
            Assert.Contains("not followed", outcome.Error);
            Assert.Equal(0, visits);
        }
        finally
        {
            service.Stop();
            elsewhere.Stop();
        }
        // The task is not awaited, so the exception from the stopped listener does not fail the
        // test.
        _ = counting;
    }

    [Fact]
    public async Task A_body_that_is_not_utf8_is_a_failure()
    {
        // C3 opens a two-byte UTF-8 sequence, but 28 is no continuation byte (those run from 80 to
        // BF). A lenient decoder would put in a replacement character and report success.
        using var poster = new FormPoster(new Handler(_ => Reply(HttpStatusCode.OK, new byte[] { 0x7B, 0xC3, 0x28, 0x7D })));
        var outcome = await poster.PostFormAsync("https://cards.example.net/x", Form);
        Assert.True(outcome.Failed);
        Assert.Contains("UTF-8", outcome.Error);
    }

    [Fact]
    public async Task A_slow_service_times_out_into_an_outcome()
    {
        var handler = new Handler(async token =>
        {
            // The delay takes the token, so the 50 ms limit given to the poster cancels it and the
            // test does not last 30 seconds.
            await Task.Delay(TimeSpan.FromSeconds(30), token);
            return new HttpResponseMessage(HttpStatusCode.OK);
        });
        using var poster = new FormPoster(handler, TimeSpan.FromMilliseconds(50));
        var outcome = await poster.PostFormAsync("https://cards.example.net/x", Form);
        Assert.True(outcome.Failed);
        Assert.Contains("no answer", outcome.Error);
    }

    [Fact]
    public async Task A_closed_local_port_reports_that_it_cannot_connect()
    {
        // Opening and closing a listener yields a port number that was free a moment ago, so a
        // connection to it should be refused.
        var listener = Listening(out var port);
        listener.Stop();
        using var poster = new FormPoster();
        var outcome = await poster.PostFormAsync($"http://127.0.0.1:{port}/lxplatform/login.cgi", Form);
        Assert.True(outcome.Failed);
        Assert.Equal($"Cannot connect to destination host 127.0.0.1:{port}", outcome.Error);
        Assert.True(outcome.Unreachable);
    }

    [Fact]
    public async Task A_connection_dropped_mid_reply_is_unable_to_read_data()
    {
        // A real socket that promises 100 bytes and hangs up after a few.
        var listener = Listening(out var port);
        var server = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            var buffer = new byte[4096];
            await socket.ReceiveAsync(buffer);
            // The headers are complete but only 5 of the 100 promised bytes follow, so the failure
            // comes while reading the body, after a 200 status has arrived.
            await socket.SendAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"sta"u8.ToArray());
            socket.Shutdown(SocketShutdown.Both);
        });
        using var poster = new FormPoster();
        var outcome = await poster.PostFormAsync($"http://127.0.0.1:{port}/lxplatform/poll.cgi", Form);
        await server;
        listener.Stop();
        Assert.True(outcome.Failed);
        Assert.Contains("Unable to read data", outcome.Error);
        // No whole answer came: as far as the client can tell, the service went away.
        Assert.True(outcome.Unreachable);
    }
}
