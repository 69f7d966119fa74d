/*
 * Tests the bundle of drawn card pictures from two sides: through the HTTP routes of a running
 * test service, and directly as an object with or without a cache folder. The HTTP tests start a
 * service whose bundle comes from the three cards below, then compare the manifest, the files and
 * the status codes. The direct tests compare hashes between bundles, which shows whether drawing
 * is repeatable and whether a cached picture was read or drawn again.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Lanes.ArtPainting.Content;
using Lanes.Service.Art;
using Lanes.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace Lanes.Service.Tests.Art;

public class CardArtBundleTests
{
    // A small catalogue keeps the bundle quick to draw; the real one is checked without drawing it.
    private const string Cards = """
        { "cards": [
          { "Name": "Storm Hawk", "Cardart": "StormHawk1", "Faction": "Ferrox", "CardType": "Creature", "level": 1 },
          { "Name": "Storm Falcon", "Cardart": "StormHawk2", "Faction": "Ferrox", "CardType": "Creature", "level": 2 },
          { "Name": "Firebolt", "Cardart": "Firebolt1", "Faction": "Pyrand", "CardType": "Spell", "level": 1 }
        ] }
        """;

    /// <summary>
    /// Keeps the callback already set on the options and runs it first, so that the small bundle is
    /// registered after whatever that callback adds. When a type is registered twice, the container
    /// resolves the later one.
    /// </summary>
    private static Task<TestService> Start() => TestService.StartAsync(options =>
    {
        var configure = options.ConfigureServices;
        options.ConfigureServices = services =>
        {
            configure?.Invoke(services);
            services.AddSingleton(new CardArtBundle(ArtCatalogue.FromJson(Cards)));
        };
    });

    [Fact]
    public async Task The_manifest_lists_every_file_with_its_real_size_and_hash()
    {
        await using var service = await Start();

        using var response = await service.Http.GetAsync("art/cardartlabel/manifest.json");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var manifest = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();

        Assert.Equal("cardartlabel", (string?)manifest["label"]);
        var files = manifest["files"]!.AsArray().Select(f => f!.AsObject()).ToList();
        // Three cards give four files, because the catalogue adds ashclaw1 itself. The order
        // matters further down, where positions 2 and 3 are taken to be the two levels of the
        // storm hawk.
        Assert.Equal(["ashclaw1", "firebolt1", "stormhawk1", "stormhawk2"], files.Select(f => (string?)f["key"]));
        long total = 0;
        foreach (var entry in files)
        {
            var key = (string)entry["key"]!;
            // The path in the manifest is relative to the label's address, so the file is fetched
            // the way a reader of the manifest would fetch it.
            using var file = await service.Http.GetAsync($"art/cardartlabel/{(string)entry["path"]!}");
            Assert.Equal(HttpStatusCode.OK, file.StatusCode);
            Assert.Equal("image/png", file.Content.Headers.ContentType?.MediaType);
            var bytes = await file.Content.ReadAsByteArrayAsync();
            Assert.Equal((long)entry["size"]!, bytes.LongLength);
            // Size and hash are worked out from the bytes received, not from the bundle object, so
            // a change to the body on its way out would show here. The manifest writes the hash as
            // lower-case hex.
            Assert.Equal((string)entry["sha256"]!, Convert.ToHexStringLower(SHA256.HashData(bytes)));
            Assert.Equal($"files/{key}.png", (string?)entry["path"]);
            var png = DecodedPng.Read(bytes);
            Assert.Equal((320, 240), (png.Width, png.Height));
            total += bytes.LongLength;
        }
        // The manifest's total must equal the sum of the bodies downloaded in the loop, with the
        // added ashclaw1 picture included.
        Assert.Equal(total, (long)manifest["totalsize"]!);
        // Two levels of one chain share a scene but are different pictures.
        Assert.NotEqual((string?)files[2]["sha256"], (string?)files[3]["sha256"]);
    }

    /// <summary>
    /// The two refusals differ: a name that breaks the key rules or lacks the exact ".png" ending
    /// gives 400, while a well-formed name without a card, or an unknown label, gives 404.
    /// </summary>
    [Theory]
    [InlineData("art/cardartlabel/files/StormHawk1.png", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/stormhawk1", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/stormhawk1.PNG", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/a.b.png", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/..%2F..%2Fmanifest.json", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/..%2Fstormhawk1.png", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/%2E%2E%5Cstormhawk1.png", HttpStatusCode.BadRequest)]
    [InlineData("art/cardartlabel/files/nosuchcard.png", HttpStatusCode.NotFound)]
    [InlineData("art/otherlabel/files/stormhawk1.png", HttpStatusCode.NotFound)]
    [InlineData("art/otherlabel/manifest.json", HttpStatusCode.NotFound)]
    public async Task Keys_that_are_not_plain_lower_case_names_are_refused(string path, HttpStatusCode expected)
    {
        await using var service = await Start();

        // An escaped slash (%2F) stays escaped in the Uri, so the dots before it are not folded
        // away on the client's side and the server gets to judge the name.
        using var response = await service.Http.GetAsync(new Uri(service.Http.BaseAddress!, path));

        Assert.Equal(expected, response.StatusCode);
        Assert.NotEqual("image/png", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task A_client_holding_the_current_file_gets_not_modified()
    {
        await using var service = await Start();
        using var first = await service.Http.GetAsync("art/cardartlabel/files/ashclaw1.png");
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);

        using var again = new HttpRequestMessage(HttpMethod.Get, "art/cardartlabel/files/ashclaw1.png");
        // Sending the tag back in If-None-Match asks for the picture only if it has changed. A
        // match must give 304 with an empty body.
        again.Headers.IfNoneMatch.Add(tag!);
        using var second = await service.Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Empty(await second.Content.ReadAsByteArrayAsync());

        using var stale = new HttpRequestMessage(HttpMethod.Get, "art/cardartlabel/files/ashclaw1.png");
        // The quotes belong to the tag, and EntityTagHeaderValue throws without them. This tag
        // matches no picture, so the full file must come back with 200.
        stale.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"0000\""));
        using var third = await service.Http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
    }

    [Fact]
    public void The_same_catalogue_always_gives_the_same_bundle()
    {
        // Neither bundle is given a cache folder, so equal hashes mean that the drawing itself
        // repeats exactly.
        var one = new CardArtBundle(ArtCatalogue.FromJson(Cards));
        var two = new CardArtBundle(ArtCatalogue.FromJson(Cards));

        Assert.Equal(one.Files.Select(f => f.Sha256), two.Files.Select(f => f.Sha256));
        Assert.Equal(one.Version, two.Version);
        // As many distinct hashes as files means that no two cards ended up with the same picture.
        Assert.Equal(one.Files.Count, one.Files.Select(f => f.Sha256).Distinct().Count());
    }

    [Fact]
    public void A_restart_reads_the_cached_drawing_and_redraws_a_damaged_one()
    {
        // A fresh folder for each run keeps a cache left by another run from answering in place of
        // this one.
        var folder = Path.Combine(Path.GetTempPath(), "lanes-art-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var catalogue = ArtCatalogue.FromJson(Cards);
            var first = new CardArtBundle(catalogue, folder);
            var hashes = first.Files.Select(f => f.Sha256).ToList();
            // The pictures lie one level down, in a folder named by a key worked out from the
            // catalogue. Both later bundles must therefore get the same catalogue to meet the
            // planted files.
            var cached = Path.Combine(folder, CardArtBundle.CacheKey(catalogue));
            Assert.True(File.Exists(Path.Combine(cached, "index.txt")));

            // A file recorded with its hash is served as it is: the cache is what a restart reads.
            var planted = DecodedPngFixture();
            File.WriteAllBytes(Path.Combine(cached, "firebolt1.png"), planted);
            // Each index line is a key, a space and a hash. The space in the prefix stops a longer
            // key that begins with the same letters from matching. ReadAllLines has read the whole
            // file before the write below opens it, so rewriting it in place works.
            var index = File.ReadAllLines(Path.Combine(cached, "index.txt"))
                .Select(line => line.StartsWith("firebolt1 ", StringComparison.Ordinal) ? "firebolt1 " + Convert.ToHexStringLower(SHA256.HashData(planted)) : line);
            File.WriteAllLines(Path.Combine(cached, "index.txt"), index);
            // The planted pixel differs from the real drawing, so getting it back proves that the
            // picture came from the folder.
            Assert.Equal(planted, new CardArtBundle(catalogue, folder).Find("firebolt1")!.Png);

            // A file that no longer matches its hash (a torn write, a disk fault) makes the bundle draw again.
            File.WriteAllBytes(Path.Combine(cached, "ashclaw1.png"), [1, 2, 3]);
            // Only ashclaw1 was damaged, yet all hashes must equal the first ones. The planted
            // firebolt1 still matched its index line, so its return to the real drawing shows that
            // one bad file causes the whole set to be drawn again.
            var again = new CardArtBundle(catalogue, folder);
            Assert.Equal(hashes, again.Files.Select(f => f.Sha256));
            // The new drawing must also be written back, or the next start would meet the same
            // damaged file.
            Assert.Equal(again.Find("ashclaw1")!.Png, File.ReadAllBytes(Path.Combine(cached, "ashclaw1.png")));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// A valid picture of one opaque pixel, small and unlike any 320 by 240 card picture.
    /// </summary>
    private static byte[] DecodedPngFixture() => Lanes.ArtPainting.Imaging.PngEncoder.Encode(1, 1, [10, 20, 30, 255]);
}
