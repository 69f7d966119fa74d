/*
 * Checks several small helpers that do not depend on each other: the browser launcher, the random
 * source, the sound synthesiser, the resolution list and the version text. No browser, sound
 * device or window is opened; the launcher gets a delegate that records what it would have
 * started.
 */
using System.Diagnostics;
using System.Text;

namespace Lanes.Desktop.Tests.Platform;

public sealed class SmallServiceTests
{
    [Theory]
    [InlineData("https://example.net/rules", true)]
    [InlineData("http://example.net/a?b=c", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.net", false)]
    [InlineData("ftp://example.net/", false)]
    [InlineData("https://example.net/\n--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_open_in_the_browser(string url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        var log = new TestLog();
        // The delegate takes the place of starting a process, and its true stands for a successful
        // start.
        var launcher = new BrowserLauncher(log, psi =>
        {
            started.Add(psi);
            return true;
        }, "/usr/bin/xdg-open");
        var result = launcher.Open(url);
        if (!opens)
        {
            Assert.False(result);
            Assert.Empty(started);
            return;
        }
        Assert.True(result);
        var psi = Assert.Single(started);
        Assert.Equal("/usr/bin/xdg-open", psi.FileName);
        // The address goes out as one argument in its normalised form and without a shell, so
        // characters such as & or ? keep their plain meaning.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, psi.ArgumentList);
        Assert.False(psi.UseShellExecute);
    }

    [Fact]
    public void Secure_random_covers_its_range_and_only_it()
    {
        var r = new SecureRandom();
        var seen = new HashSet<int>();
        // The chance that 2000 draws miss a given one of ten values is 0.9 to the power 2000, far
        // below one in 10^90, so the test does not fail by bad luck. Comparing whole sets also
        // catches a 10.
        for (var i = 0; i < 2000; i++) seen.Add(r.Next(10));
        Assert.Equal(Enumerable.Range(0, 10).ToHashSet(), seen);
        Assert.Equal(0, r.Next(1));
        // An empty range gives 0 and does not throw; only a negative bound is refused.
        Assert.Equal(0, r.Next(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(-1));
    }

    [Fact]
    public void Every_game_sound_is_a_short_audible_wav()
    {
        foreach (var name in new[] { "alert", "gamestart", "battle", "health", "damage" })
        {
            var wav = SoundSynth.Wav(name)!;
            Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
            // The RIFF size field counts what follows it, so it leaves out the 4-byte tag and its
            // own 4 bytes.
            Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
            var samples = SoundSynth.Samples(name)!;
            var seconds = samples.Length / (double)SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.1, 1.0);
            Assert.InRange(samples.Max(MathF.Abs), 0.1f, 1f);
            // Ends fade out, so playback does not click.
            Assert.True(MathF.Abs(samples[^1]) < 0.02f, $"{name} ends at {samples[^1]}");
        }
        Assert.Null(SoundSynth.Wav("fanfare"));
    }

    [Fact]
    public void Resolutions_fit_the_monitor_and_include_its_own_size_smallest_first()
    {
        var list = RaylibAppControl.ResolutionsUpTo(1366, 768);
        Assert.Equal(new Lanes.Client.Platform.Resolution(800, 600), list[0]);
        Assert.Equal(new Lanes.Client.Platform.Resolution(1366, 768), list[^1]);
        Assert.All(list, r => Assert.True(r.Width <= 1366 && r.Height <= 768));
        // The monitor's own size is offered whatever it is.
        Assert.Contains(new Lanes.Client.Platform.Resolution(1750, 990), RaylibAppControl.ResolutionsUpTo(1750, 990));
        Assert.Equal(list.OrderBy(r => r.Width).ThenBy(r => r.Height), list);
    }

    [Fact]
    public void The_version_text_drops_build_metadata()
    {
        var v = RaylibAppControl.Version(typeof(RaylibAppControl).Assembly);
        // Build metadata follows a plus sign, so 0.1.0+abc would read 0.1.0. The number is fixed
        // here and must change with the program's version.
        Assert.Equal("0.1.0", v);
    }
}
