using System.Net;

namespace Lanes.Client.Platform.Service;

/// <summary>
/// Where the game service lives: a scheme, a host and an optional port. The default is the local
/// service that <c>./play</c> starts; the desktop's <c>--service</c> option replaces it.
/// </summary>
/// <remarks>
/// Requests carry the password and the session token, so plain http is accepted only for a loopback
/// host (the local service, which never leaves the machine); every other host must use https.
/// </remarks>
public sealed class ServiceAddress
{
    /// <summary>The port the local service listens on unless told otherwise.</summary>
    public const int DefaultPort = 47810;

    private ServiceAddress(string scheme, string authority, bool loopback)
    {
        Scheme = scheme;
        Authority = authority;
        IsLoopback = loopback;
    }

    /// <summary>The local service on the default port.</summary>
    public static ServiceAddress Default { get; } =
        new("http", "127.0.0.1:" + DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture), true);

    /// <summary>"https", or "http" for a loopback host.</summary>
    public string Scheme { get; }

    /// <summary>The host with its port when one was given, as it goes into addresses.</summary>
    public string Authority { get; }

    /// <summary>True for 127.0.0.0/8, ::1 and "localhost".</summary>
    public bool IsLoopback { get; }

    /// <summary>The base address, for example "https://cards.example.net".</summary>
    public string BaseUrl => Scheme + "://" + Authority;

    /// <summary>The full address of a script of a family: base + "/" + family + "/" + script + ".cgi".</summary>
    public string ScriptUrl(string family, string script) =>
        BaseUrl + "/" + family + "/" + script + ServiceContract.ScriptExtension;

    /// <inheritdoc/>
    public override string ToString() => BaseUrl;

    /// <summary>
    /// Reads an address such as "https://cards.example.net", "http://127.0.0.1:5000" or a bare host
    /// (taken as https). Refused: other schemes, http to a host that is not loopback, a user name or
    /// password in the address, and a path, query or fragment.
    /// </summary>
    public static bool TryParse(string? text, out ServiceAddress address, out string error)
    {
        address = Default;
        error = "";
        var t = (text ?? "").Trim();
        if (t.Length == 0)
        {
            error = "The service address is empty.";
            return false;
        }
        if (!t.Contains("://", StringComparison.Ordinal)) t = "https://" + t;
        if (!Uri.TryCreate(t, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            error = "The service address '" + text + "' is not an address.";
            return false;
        }
        var scheme = uri.Scheme.ToLowerInvariant();
        if (scheme != "http" && scheme != "https")
        {
            error = "The service address must start with https:// (or http:// for this computer).";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            error = "The service address must not carry a user name or password.";
            return false;
        }
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "The service address must be a host and port only, without a path.";
            return false;
        }
        var loopback = IsLoopbackHost(uri);
        if (scheme == "http" && !loopback)
        {
            error = "Plain http:// is only allowed for this computer (127.0.0.1, ::1 or localhost); use https:// for " + uri.Host + ".";
            return false;
        }
        address = new ServiceAddress(scheme, uri.Authority, loopback);
        return true;
    }

    private static bool IsLoopbackHost(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.DnsSafeHost;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }
}
