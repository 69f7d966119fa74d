using Lanes.ArtPainting.Content;
using Lanes.Service.Content;

namespace Lanes.Service.Art;

/// <summary>Registers and maps the card art bundle that the client downloads.</summary>
/// <remarks>
/// GET /art/cardartlabel/manifest.json lists every file with its size and SHA-256;
/// GET /art/cardartlabel/files/{key}.png serves one picture. Keys are lower-case art names.
/// </remarks>
public static class ArtServices
{
    public static void Add(IServiceCollection services)
    {
        // The pictures follow the catalogue the service answers "getcarddata" with, so every art name has its file.
        // Drawn bundles are kept beside the database, so a restart does not draw them again.
        services.AddSingleton(provider => new CardArtBundle(
            ArtCatalogue.FromJson(provider.GetRequiredService<Catalogue>().CardDataReply),
            CacheFolder(provider.GetService<ServiceOptions>()),
            provider.GetService<ILogger<CardArtBundle>>()));
    }

    private static string? CacheFolder(ServiceOptions? options)
    {
        var database = options?.DatabasePath;
        if (string.IsNullOrEmpty(database) || database.StartsWith(':') || database.Contains("mode=memory", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(database));
        return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, "cardart-cache");
    }

    public static void Map(WebApplication app)
    {
        app.MapGet("/art/{label}/manifest.json", (string label, HttpContext context, CardArtBundle bundle) =>
        {
            if (label != CardArtBundle.Label)
            {
                return Results.NotFound();
            }
            return Cached(context, bundle.Version, bundle.ManifestJson, "application/json");
        });

        app.MapGet("/art/{label}/files/{file}", (string label, string file, HttpContext context, CardArtBundle bundle) =>
        {
            if (label != CardArtBundle.Label)
            {
                return Results.NotFound();
            }
            // Only "name.png" with a plain lower-case name: no dots, slashes or escapes can reach further.
            var key = file.EndsWith(".png", StringComparison.Ordinal) ? file[..^4] : null;
            if (!CardArtBundle.IsValidKey(key))
            {
                return Results.BadRequest("An art key is a lower-case name of letters, digits, '_' and '-'.");
            }
            return bundle.Find(key!) is { } art
                ? Cached(context, art.Sha256, art.Png, "image/png")
                : Results.NotFound();
        });
    }

    // The hash is the entity tag: a client that holds the file already gets 304 and no body.
    private static IResult Cached(HttpContext context, string hash, byte[] body, string contentType)
    {
        var tag = "\"" + hash + "\"";
        context.Response.Headers.ETag = tag;
        context.Response.Headers.CacheControl = "no-cache";
        if (context.Request.Headers.IfNoneMatch.Any(value => value is not null && value.Split(',').Any(v => v.Trim() == tag || v.Trim() == "*")))
        {
            return Results.StatusCode(StatusCodes.Status304NotModified);
        }
        return Results.Bytes(body, contentType);
    }
}
