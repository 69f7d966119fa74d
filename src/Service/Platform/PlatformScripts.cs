using Lanes.Service.Accounts;
using Lanes.Service.Collection;
using Lanes.Service.Decks;
using Lanes.Service.Events;
using Lanes.Service.Lobby;
using Lanes.Service.Packs;
using Lanes.Service.Progress;

namespace Lanes.Service.Platform;

/// <summary>The platform scripts, "/lxplatform/NAME.cgi": form posts in, UTF-8 JSON out.
/// Every script but "login" and "register" needs a valid "session"; a refusal answers a
/// "status" of "failed" with a readable "message" and changes nothing.</summary>
public static class PlatformScripts
{
    private const string Json = "application/json; charset=utf-8";

    private delegate JsonNode SessionScript(IServiceProvider services, long playerId, Form form);

    private static readonly Dictionary<string, SessionScript> Scripts = new(StringComparer.Ordinal)
    {
        ["poll"] = (s, p, f) => s.GetRequiredService<LobbyMessages>().Poll(p, f.Long("lastNumber")),
        ["mygames"] = (s, p, _) => s.GetRequiredService<MatchRecords>().MyGames(p),
        ["history"] = (s, p, f) => s.GetRequiredService<MatchHistory>().List(p, f.Long("page")),
        ["replay"] = (s, p, f) => s.GetRequiredService<MatchHistory>().Replay(p, f["game"]),
        ["getcarddata"] = (s, _, _) => JsonNode.Parse(s.GetRequiredService<Content.Catalogue>().CardDataReply)!,
        ["gettips"] = (s, _, _) => JsonNode.Parse(s.GetRequiredService<Content.Catalogue>().TipsReply)!,
        ["savedeck"] = (s, p, f) => s.GetRequiredService<DeckService>().Save(p, f["deck"], f["deckname"], f["deckid"]),
        ["getdecks"] = (s, p, _) => s.GetRequiredService<DeckService>().List(p),
        ["getevents"] = (s, _, _) => s.GetRequiredService<EventService>().List(),
        ["getmyevents"] = (s, p, _) => s.GetRequiredService<EventService>().MyEvents(p),
        ["joinevent"] = (s, p, f) => s.GetRequiredService<EventService>().Join(p, f["event"], f["sku"]),
        ["leaveevent"] = (s, p, f) => s.GetRequiredService<EventService>().Leave(p, f["event"]),
        ["leavequeue"] = (s, p, f) => s.GetRequiredService<QueueService>().Leave(p, f["queueid"]),
        ["getmyqueues"] = (s, p, _) => s.GetRequiredService<QueueService>().Mine(p),
        ["getinventory"] = (s, p, _) => s.GetRequiredService<Inventory>().List(p),
        ["opencontainer"] = (s, p, f) => s.GetRequiredService<PackService>().OpenContainer(p, f["container"]),
        ["levels"] = (s, p, _) => s.GetRequiredService<Levels>().List(p),
        ["achievements"] = (s, p, _) => s.GetRequiredService<Achievements>().List(p),
        ["claimachievement"] = (s, p, f) => s.GetRequiredService<Achievements>().Claim(p, f["achievement"], f["progress"]),
        ["avatar"] = (s, p, f) => s.GetRequiredService<AccountService>().SetAvatar(p, f["avatar"]),
        ["logout"] = (s, _, f) => s.GetRequiredService<AccountService>().Logout(f["session"]),
    };

    /// <summary>The scripts that reach a grain: they wait for the silo after a start, and their request
    /// waits for the grain's answer without holding a thread.</summary>
    private static readonly Dictionary<string, Func<IServiceProvider, long, Form, Task<JsonNode>>> ThroughGrains = new(StringComparer.Ordinal)
    {
        ["joinqueue"] = async (s, p, f) => await s.GetRequiredService<QueueService>().Join(p, f.Fields),
        ["draft"] = (s, p, f) => s.GetRequiredService<DraftService>().DraftInPod(p, f["event"], f["pick"]),
    };

    public static IReadOnlyCollection<string> Names => [.. Scripts.Keys, .. ThroughGrains.Keys, "login", "register"];

    public static void Map(WebApplication app)
    {
        // A route of its own for each script is matched on its literal text; the pattern answers the rest.
        foreach (var name in Names)
        {
            app.MapPost($"/lxplatform/{name}.cgi", (Func<HttpContext, Task<IResult>>)(http => Handle(http, name)));
        }

        app.MapPost("/lxplatform/{script}.cgi", (HttpContext http, string script) => Handle(http, script));
    }

    private static async Task<IResult> Handle(HttpContext http, string script)
    {
        var services = http.RequestServices;
        Form form;
        try
        {
            form = await Form.Read(http.Request);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Reply(Failed("The request could not be read."), 400);
        }

        try
        {
            var accounts = services.GetRequiredService<AccountService>();
            switch (script)
            {
                case "register":
                    return Results.Text(accounts.Register(form["username"], form["password"], form["password2"], form["email"]), "text/plain; charset=utf-8");
                case "login":
                    return Reply(accounts.Login(form["username"], form["password"], form["version"], http.Connection.RemoteIpAddress?.ToString()));
            }

            var handler = Scripts.GetValueOrDefault(script);
            var throughGrain = ThroughGrains.GetValueOrDefault(script);
            if (handler is null && throughGrain is null)
            {
                return Reply(Failed("There is no such script."), 404);
            }

            if (accounts.PlayerOf(form["session"]) is not long playerId)
            {
                return Reply(Failed("Your session is not valid. Please sign in again."));
            }

            if (throughGrain is not null)
            {
                await services.GetRequiredService<SiloReadiness>().WhenReady;
                return Reply(await throughGrain(services, playerId, form));
            }

            return Reply(handler!(services, playerId, form));
        }
        catch (RefusedException refused)
        {
            return Reply(Failed(refused.Message));
        }
        catch (Exception exception)
        {
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Lanes.Service.Platform").LogError(exception, "Script {Script} failed", script);
            return Reply(Failed("The service could not do that."), 500);
        }
    }

    /// <summary>The reply written straight as UTF-8, the text the node gives.</summary>
    private static IResult Reply(JsonNode reply, int? statusCode = null) =>
        JsonReplies.Write(writer => reply.WriteTo(writer), utf8 => Results.Text(utf8, Json, statusCode));

    public static JsonObject Failed(string message) => new() { ["status"] = "failed", ["message"] = message };
}

/// <summary>A request's form fields. A field sent twice (the client's channel can append
/// "session" twice) reads as its first value.</summary>
public sealed class Form(IReadOnlyDictionary<string, string?> fields)
{
    public const int MaxFieldLength = 16_384;

    public IReadOnlyDictionary<string, string?> Fields { get; } = fields;

    public string? this[string name] => Fields.GetValueOrDefault(name);

    public long Long(string name) =>
        long.TryParse((this[name] ?? "").Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static async Task<Form> Read(HttpRequest request)
    {
        var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync();
            foreach (var (key, values) in form)
            {
                var first = values.Count > 0 ? values[0] : null;
                if (first is { Length: > MaxFieldLength })
                {
                    throw new InvalidDataException("Field too long: " + key);
                }

                fields[key] = first;
            }
        }

        return new Form(fields);
    }
}
