using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanes.Desktop.Platform;

/// <summary>
/// Form posts over HttpClient with the platform's certificate checks. Plain http is allowed only to a
/// loopback host (the local service); everything else must be https. Every failure comes back as an
/// outcome with a readable error, never as an exception.
/// </summary>
public sealed class FormPoster : IHttp, IDisposable
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly HttpClient client;

    /// <summary>Creates a poster; <paramref name="handler"/> replaces the network for tests.</summary>
    public FormPoster(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        // Redirects are not followed: a 307 would carry the password on to wherever it points, plain http included.
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
        client.Timeout = timeout ?? TimeSpan.FromSeconds(30);
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Lanes-Desktop");
    }

    /// <summary>Null when the address may be posted to; otherwise why not.</summary>
    public static string? CheckAddress(string url, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return $"\"{url}\" is not a valid address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp) return $"refused to send over plain http to {uri.Host}: only https is allowed off this machine";
        return $"refused to send to {uri.Scheme} addresses";
    }

    /// <summary>True for localhost and the loopback addresses (127.0.0.0/8, ::1).</summary>
    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback && uri.HostNameType != UriHostNameType.Dns) return true;
        var host = uri.IdnHost.TrimEnd('.');
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <inheritdoc/>
    public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        if (CheckAddress(url, out var uri) is { } refusal) return new HttpOutcome(true, refusal, "");
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var response = await client.PostAsync(uri, content).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var code = (int)response.StatusCode;
            string body;
            try
            {
                body = StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                return new HttpOutcome(true, "the reply is not valid UTF-8 text", "", code);
            }
            if (body.Length > 0 && body[0] == '\uFEFF') body = body[1..];
            if (code is >= 300 and < 400)
                return new HttpOutcome(true, $"HTTP/1.1 {code}: the service sent the request elsewhere ({response.Headers.Location}); not followed", body, code);
            if (code >= 400) return new HttpOutcome(true, $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd(), body, code);
            return new HttpOutcome(false, "", body, code);
        }
        catch (TaskCanceledException)
        {
            return new HttpOutcome(true, $"no answer from {uri!.Host} within {client.Timeout.TotalSeconds:0} seconds", "");
        }
        catch (HttpRequestException e)
        {
            return new HttpOutcome(true, Describe(e, uri!), "");
        }
        catch (IOException e)
        {
            // A connection dropped mid-reply; the channels recognise this wording and keep quiet about it.
            return new HttpOutcome(true, $"Unable to read data from {uri!.Host}: {e.Message}", "");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return new HttpOutcome(true, $"request to {uri!.Host} failed: {e.Message}", "");
        }
    }

    private static string Describe(HttpRequestException e, Uri uri)
    {
        if (e.InnerException is SocketException se)
        {
            return se.SocketErrorCode switch
            {
                SocketError.ConnectionRefused => $"Cannot connect to destination host {uri.Host}:{uri.Port}",
                SocketError.HostNotFound or SocketError.NoData => $"Cannot resolve destination host {uri.Host}",
                _ => $"Cannot connect to {uri.Host}: {se.Message}",
            };
        }
        if (e.HttpRequestError == HttpRequestError.ResponseEnded || e.InnerException is IOException)
            return $"Unable to read data from {uri.Host}: {e.InnerException?.Message ?? e.Message}";
        if (e.HttpRequestError == HttpRequestError.SecureConnectionError) return $"Secure connection to {uri.Host} failed: {e.InnerException?.Message ?? e.Message}";
        return e.Message;
    }

    public void Dispose() => client.Dispose();
}
