/*
 * Tests ServiceArtBundles against FakeService, an HTTP handler that answers from memory. Bundles()
 * joins the two over a cache in the test's temporary folder; a test then asks for the download
 * size, starts a download or loads one picture. FakeService notes each path, holds pictures back
 * while a Gate is closed, and answers with a manifest built from Listed or with picture bytes.
 * Tests judge the outcome by the requests made, the files kept, the progress and the log.
 * Downloads run in the background, so a test waits with Finished before checking the result.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Lanes.Desktop.Tests.Platform;

public sealed class ArtBundleTests() : TempFolderTests("lanes-art-")
{
    /// <summary>
    /// Shared by the bundles a test creates, so warnings and errors from each of them end up here.
    /// </summary>
    private readonly TestLog log = new();

    /// <summary>A stand-in service: a manifest of the given pictures, and the files it serves (which may differ).</summary>
    private sealed class FakeService : HttpMessageHandler
    {
        /// <summary>
        /// Supplies the size and hash in the manifest. Giving a key other bytes in Served makes a
        /// picture that fails its check; leaving it out of Served gives a 404.
        /// </summary>
        public Dictionary<string, byte[]> Listed { get; } = new();
        public Dictionary<string, byte[]> Served { get; } = new();
        /// <summary>
        /// Filled under a lock because requests can arrive on different threads; tests read it once
        /// the work they count has ended.
        /// </summary>
        public List<string> Requests { get; } = new();
        /// <summary>
        /// Looked at on each answer, so a test can take the service away halfway through.
        /// </summary>
        public bool Down { get; set; }
        /// <summary>
        /// Raw JSON put after the listed entries without escaping, which lets a test add entries
        /// that Listed could not express.
        /// </summary>
        public string? ExtraEntry { get; set; }

        /// <summary>Spaces added inside the manifest, which stays valid JSON however long it grows.</summary>
        public int ManifestPadding { get; set; }

        /// <summary>When true the manifest is sent without its length, as a stream that ends only when read to its end.</summary>
        public bool ManifestUnsized { get; set; }

        /// <summary>When set, pictures are sent through it as the test writes them.</summary>
        public System.IO.Pipelines.Pipe? Stream { get; set; }

        /// <summary>When set, picture requests wait for it; <see cref="PictureAsked"/> tells when the first one came.</summary>
        public TaskCompletionSource? Gate { get; set; }
        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume inside
        /// SendAsync on the handler's own thread.
        /// </summary>
        public TaskCompletionSource PictureAsked { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Notes the path before any waiting, so a request held at the gate already counts.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            var path = request.RequestUri!.AbsolutePath;
            lock (Requests) Requests.Add(path);
            // Only pictures wait; the manifest passes, so a download knows its total before it is
            // held.
            if (path.EndsWith(".png", StringComparison.Ordinal) && Gate is { } gate)
            {
                // A second picture would signal again, and SetResult would throw then;
                // TrySetResult lets it pass.
                PictureAsked.TrySetResult();
                // Waiting with the token lets a cancelled request end even if the gate stays
                // closed.
                await gate.Task.WaitAsync(token);
            }
            return Answer(path);
        }

        /// <summary>
        /// The order of the checks decides: Down beats everything, and Stream beats Served for a
        /// picture.
        /// </summary>
        private HttpResponseMessage Answer(string path)
        {
            // Thrown, not returned as a status, because that is how a failed connection reaches an
            // HttpClient caller.
            if (Down) throw new HttpRequestException("Connection refused");
            if (path == "/art/cardartlabel/manifest.json")
            {
                // Size and hash come from Listed even where Served differs, which is what makes a
                // mismatch possible.
                var entries = Listed.Select(kv =>
                    $"{{\"key\":\"{kv.Key}\",\"size\":{kv.Value.Length},\"sha256\":\"{Convert.ToHexStringLower(SHA256.HashData(kv.Value))}\"}}").ToList();
                if (ExtraEntry != null) entries.Add(ExtraEntry);
                var json = "{\"label\":\"cardartlabel\",\"files\":[" + string.Join(",", entries) + "]" + new string(' ', ManifestPadding) + "}";
                if (ManifestUnsized)
                {
                    // A pipe that holds the whole manifest at once, read as a stream with no length.
                    var unsized = new System.IO.Pipelines.Pipe(new System.IO.Pipelines.PipeOptions(pauseWriterThreshold: 0, resumeWriterThreshold: 0));
                    // The zero thresholds above turn off the pipe's back-pressure. With the
                    // default limit this Wait would hang on a manifest of several megabytes, since
                    // nothing reads the pipe until the response is returned.
                    unsized.Writer.WriteAsync(Encoding.UTF8.GetBytes(json)).AsTask().Wait();
                    // Marks the end of the stream; without it the reader would wait for more after
                    // the last byte.
                    unsized.Writer.Complete();
                    return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(unsized.Reader.AsStream()) };
                }
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8) };
            }
            const string prefix = "/art/cardartlabel/files/";
            // Any key gets the same pipe, and its bytes can be read only once, so a test that sets
            // Stream should fetch a single picture.
            if (path.StartsWith(prefix, StringComparison.Ordinal) && Stream is { } pipe)
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(pipe.Reader.AsStream()) };
            // The range cuts the prefix and the four characters of ".png", so
            // ".../files/ashclaw1.png" looks up "ashclaw1".
            if (path.StartsWith(prefix, StringComparison.Ordinal) && Served.TryGetValue(path[prefix.Length..^4], out var bytes))
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) };
            return new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }

    /// <summary>
    /// Spells out the cache layout the tests rely on: a folder per label and a file per key.
    /// </summary>
    private string CachedFile(string key) => Path.Combine(Dir, "cache", "art", "cardartlabel", key + ".png");

    /// <summary>
    /// Each call gives a fresh object over the same cache folder, so a second one acts as a later
    /// start of the game. The handler answers in place of the network, so nothing has to listen at
    /// the address.
    /// </summary>
    private ServiceArtBundles Bundles(FakeService service) =>
        new("http://127.0.0.1:47810", Path.Combine(Dir, "cache"), new SpriteFiles(), log, service);

    /// <summary>
    /// Polls up to 400 times, 5 ms apart, so a stuck download fails the test after some two seconds
    /// instead of hanging it.
    /// </summary>
    private static async Task Finished(Lanes.Client.Platform.IBundleDownload d)
    {
        for (var i = 0; i < 400 && !d.IsDone; i++) await Task.Delay(5);
        Assert.True(d.IsDone, "the download did not finish");
    }

    [Fact]
    public async Task Missing_pictures_are_counted_downloaded_once_and_then_served_from_the_cache()
    {
        var service = new FakeService();
        service.Listed["ashclaw1"] = service.Served["ashclaw1"] = TestPictures.Png(256, 192, 1);
        service.Listed["frostwing"] = service.Served["frostwing"] = TestPictures.Png(256, 192, 2);
        var bundles = Bundles(service);

        Assert.Equal(service.Listed.Values.Sum(b => b.Length), await bundles.GetDownloadSizeAsync("cardartlabel"));
        var d = bundles.Download("cardartlabel");
        await Finished(d);
        Assert.Null(d.Error);
        Assert.Equal(1f, d.Progress);
        var all = service.Listed.Values.Sum(b => b.Length);
        Assert.Equal((all, all), (d.DownloadedBytes, d.TotalBytes));
        d.Release();
        Assert.Equal(0, await bundles.GetDownloadSizeAsync("cardartlabel"));
        var again = bundles.Download("cardartlabel");
        await Finished(again);
        // With nothing missing the download has 0 of 0 bytes, yet reports progress 1 and no error.
        Assert.Equal((null, 0L, 0L, 1f), (again.Error, again.DownloadedBytes, again.TotalBytes, again.Progress));
        // Two pictures and two downloads, but only two requests: the second run took both from the
        // cache.
        Assert.Equal(2, service.Requests.Count(r => r.EndsWith(".png")));
        Assert.Equal(service.Listed["ashclaw1"], File.ReadAllBytes(CachedFile("ashclaw1")));

        var sprite = await bundles.LoadAssetAsync("ashclaw1");
        Assert.Equal(("ashclaw1", 256, 192), (sprite!.Key, sprite.Width, sprite.Height));

        // A later start with the service away still finds the kept pictures.
        service.Down = true;
        var offline = Bundles(service);
        // A negative size means it could not be worked out, as opposed to 0 for nothing missing.
        Assert.True(await offline.GetDownloadSizeAsync("cardartlabel") < 0);
        Assert.NotNull(await offline.LoadAssetAsync("frostwing"));
        Assert.Null(await offline.LoadAssetAsync("unknown"));
    }

    [Fact]
    public async Task A_picture_that_does_not_match_its_hash_is_not_kept_and_the_download_fails()
    {
        var service = new FakeService();
        service.Listed["ashclaw1"] = TestPictures.Png(64, 64, 1);
        // Same dimensions but different content, so only the bytes give it away.
        service.Served["ashclaw1"] = TestPictures.Png(64, 64, 9);
        var bundles = Bundles(service);

        var d = bundles.Download("cardartlabel");
        await Finished(d);
        Assert.Equal("Failed", d.Error);
        // Rejected bytes are not counted as downloaded, although the total still includes the
        // picture.
        Assert.Equal((0L, (long)service.Listed["ashclaw1"].Length), (d.DownloadedBytes, d.TotalBytes));
        Assert.False(File.Exists(CachedFile("ashclaw1")));
        Assert.Null(await bundles.LoadAssetAsync("ashclaw1"));
        Assert.Contains(log.Warnings, w => w.Contains("does not match"));
    }

    /// <summary>
    /// One fault per case: a key that climbs out of the folder, a key in capitals, a negative size,
    /// a hash of the wrong length and an entry that is no object. The good entry beside it must
    /// still work.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"../../etc/passwd\",\"size\":3,\"sha256\":\"" + "00000000000000000000000000000000000000000000000000000000000000aa\"}")]
    [InlineData("{\"key\":\"UPPER\",\"size\":3,\"sha256\":\"" + "00000000000000000000000000000000000000000000000000000000000000aa\"}")]
    [InlineData("{\"key\":\"fine\",\"size\":-3,\"sha256\":\"" + "00000000000000000000000000000000000000000000000000000000000000aa\"}")]
    [InlineData("{\"key\":\"fine\",\"size\":3,\"sha256\":\"short\"}")]
    [InlineData("\"not an object\"")]
    public async Task Unsafe_or_malformed_manifest_entries_are_ignored(string entry)
    {
        var service = new FakeService { ExtraEntry = entry };
        service.Listed["ashclaw1"] = service.Served["ashclaw1"] = TestPictures.Png(8, 8, 1);
        var bundles = Bundles(service);

        // Equal to the good picture alone; an accepted bad entry of size 3 would raise the sum.
        Assert.Equal(service.Listed["ashclaw1"].Length, await bundles.GetDownloadSizeAsync("cardartlabel"));
        await Finished(bundles.Download("cardartlabel"));
        Assert.All(service.Requests, r => Assert.True(r.EndsWith("manifest.json") || r.EndsWith("/ashclaw1.png"), r));
        Assert.Null(await bundles.LoadAssetAsync("../../etc/passwd"));
    }

    /// <summary>
    /// Padding equal to the limit goes over it, because the JSON round the padding adds its own
    /// bytes. Taking 1000 off leaves room for that JSON. The unsized cases show that the limit
    /// holds when no length is announced and the bytes have to be counted while reading.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, ServiceArtBundles.MaxManifestBytes, false)]
    [InlineData(true, ServiceArtBundles.MaxManifestBytes, false)]
    [InlineData(true, ServiceArtBundles.MaxManifestBytes - 1000, true)]
    public async Task A_manifest_longer_than_its_limit_is_not_read_whether_or_not_it_says_its_length(bool unsized, int padding, bool read)
    {
        var service = new FakeService { ManifestPadding = padding, ManifestUnsized = unsized };
        service.Listed["ashclaw1"] = service.Served["ashclaw1"] = TestPictures.Png(8, 8, 1);
        var bundles = Bundles(service);

        var d = bundles.Download("cardartlabel");
        await Finished(d);

        Assert.Equal(read ? null : "Failed", d.Error);
        Assert.Equal(read, File.Exists(CachedFile("ashclaw1")));
        Assert.Equal(!read, log.Warnings.Any(w => w.Contains("is longer than 4 MB; not read", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_picture_asked_for_before_the_download_reaches_it_is_fetched_on_its_own()
    {
        var service = new FakeService();
        service.Listed["ashclaw1"] = service.Served["ashclaw1"] = TestPictures.Png(32, 16, 1);
        var bundles = Bundles(service);
        // Fetches the manifest only. No download is started, so the one picture request counted
        // below comes from the load.
        await bundles.GetDownloadSizeAsync("cardartlabel");

        var sprite = await bundles.LoadAssetAsync("ashclaw1");
        Assert.Equal((32, 16), (sprite!.Width, sprite.Height));
        Assert.Single(service.Requests, r => r.EndsWith("/ashclaw1.png"));
    }

    /// <summary>
    /// Pads a real PNG to the wanted length with bytes after its end, which a reader of the picture
    /// can ignore. The byte at index i is i % 251. A length below the PNG's own adds nothing.
    /// </summary>
    private static byte[] BigPng(int w, int h, int length)
    {
        var b = TestPictures.Png(w, h, 1).ToList();
        while (b.Count < length) b.Add((byte)(b.Count % 251));
        return b.ToArray();
    }

    [Fact]
    public async Task Loading_a_picture_reports_its_bytes_fetched_and_read_over_all_it_takes()
    {
        var picture = BigPng(64, 48, 100_000);
        var service = new FakeService { Stream = new System.IO.Pipelines.Pipe() };
        service.Listed["ashclaw1"] = picture;
        var bundles = Bundles(service);
        await bundles.GetDownloadSizeAsync("cardartlabel");

        // Not kept yet: it is fetched (the first half of the work) and then read (the second).
        var load = bundles.LoadAsset("ashclaw1");
        Assert.Equal(0f, load.Progress);
        await service.Stream.Writer.WriteAsync(picture.AsMemory(0, 50_000));
        // Fetching is the first half of the work, so 50,000 of 100,000 bytes make 0.5 x 0.5 =
        // 0.25. The loop waits for the written bytes to get through.
        for (var i = 0; i < 400 && load.Progress < 0.25f; i++) await Task.Delay(5);
        Assert.Equal(0.25f, load.Progress, 0.01f);
        Assert.False(load.Completion.IsCompleted);

        await service.Stream.Writer.WriteAsync(picture.AsMemory(50_000));
        // Ends the response body; until then the fetch cannot tell that the picture is complete.
        await service.Stream.Writer.CompleteAsync();
        var sprite = await load.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(("ashclaw1", 64, 48), (sprite!.Key, sprite.Width, sprite.Height));
        Assert.Equal(1f, load.Progress);

        // Kept now: only read, and a file that is no picture loads nothing.
        var again = bundles.LoadAsset("ashclaw1");
        Assert.NotNull(await again.Completion);
        Assert.Equal(1f, again.Progress);
        var offline = Bundles(new FakeService { Down = true });
        // Written straight into the cache, whose folder exists because ashclaw1 was kept there.
        File.WriteAllBytes(Path.Combine(Dir, "cache", "art", "cardartlabel", "broken.png"), new byte[100]);
        Assert.Null(await offline.LoadAsset("broken").Completion);
        Assert.NotNull(await offline.LoadAsset("ashclaw1").Completion);
    }

    [Fact]
    public async Task The_download_reports_bytes_as_it_goes_and_stops_after_the_current_picture_once_released()
    {
        var service = new FakeService { Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
        service.Listed["ashclaw1"] = service.Served["ashclaw1"] = TestPictures.Png(16, 16, 1);
        service.Listed["frostwing"] = service.Served["frostwing"] = TestPictures.Png(16, 16, 2);
        var all = service.Listed.Values.Sum(b => b.Length);
        var bundles = Bundles(service);

        var d = bundles.Download("cardartlabel");
        await service.PictureAsked.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(d.IsDone);
        Assert.Equal((0L, (long)all), (d.DownloadedBytes, d.TotalBytes));

        // Released while the first picture is held at the gate. That one is still finished and
        // kept, but the second is never requested.
        d.Release();
        service.Gate!.SetResult();
        await Finished(d);
        Assert.Equal("Released", d.Error);
        Assert.Single(service.Requests, r => r.EndsWith(".png"));
        // Half the total is one picture only because both have the same length; keep their
        // dimensions equal when changing this test.
        Assert.Equal(all / 2, d.DownloadedBytes);
        // What was kept is not fetched again.
        Assert.Equal(all / 2, await bundles.GetDownloadSizeAsync("cardartlabel"));
    }

    [Fact]
    public async Task A_picture_cut_off_by_the_game_closing_is_not_reported_as_a_fault()
    {
        var service = new FakeService { Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
        service.Listed["ashclaw1"] = service.Served["ashclaw1"] = TestPictures.Png(16, 16, 1);
        var bundles = Bundles(service);

        var d = bundles.Download("cardartlabel");
        await service.PictureAsked.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Disposed while the picture is held, and the gate opens only afterwards. However the
        // request then ends, the download must finish and log nothing.
        bundles.Dispose();
        service.Gate!.SetResult();
        await Finished(d);

        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
