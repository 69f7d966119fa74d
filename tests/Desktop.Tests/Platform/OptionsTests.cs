/*
 * Checks how DesktopOptions.Parse reads the command line, with its defaults and its refusals, and
 * how ConsoleLog divides messages between its two writers. Everything runs in memory: arguments
 * are plain arrays and the log writes to string writers.
 */
namespace Lanes.Desktop.Tests.Platform;

public sealed class OptionsTests
{
    [Fact]
    public void A_full_command_line_reads_back()
    {
        var o = DesktopOptions.Parse(new[] { "--service", "http://127.0.0.1:5000/", "--screenshot", "out/shot.png", "--quit-after", "2.5", "--size", "1600x900", "--verbose" });
        // The trailing slash is dropped from the address, and below a relative screenshot path is
        // made absolute.
        Assert.Equal("http://127.0.0.1:5000", o.Service);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.Screenshot);
        Assert.Equal(2.5, o.QuitAfter);
        Assert.Equal((1600, 900, true, true), (o.Width, o.Height, o.SizeGiven, o.Verbose));
        // A screenshot without --quit-after sets the time to 1; with neither option it stays null,
        // as checked below.
        Assert.Equal(1, DesktopOptions.Parse(new[] { "--screenshot", "a.png" }).QuitAfter);
        Assert.Equal("player-2", DesktopOptions.Parse(new[] { "--profile", "player-2" }).Profile);
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).Profile);
        var none = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Equal((null, false, false), (none.QuitAfter, none.SizeGiven, none.Verbose));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "[info] Starting" })]
    public void The_terminal_shows_warnings_and_errors_and_the_information_only_when_verbose(bool verbose, string[] output)
    {
        var outText = new StringWriter();
        var errText = new StringWriter();
        var log = new Lanes.Desktop.Platform.ConsoleLog(outText, errText) { Verbose = verbose };
        log.Info("Starting");
        log.Warning("The fonts are missing");
        log.Error("The window could not be opened");
        // Each line is cut at its first bracket, so text before the level tag does not matter, and
        // TrimEnd removes the carriage return of a Windows line end.
        Assert.Equal(output, outText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf('[', StringComparison.Ordinal))..].TrimEnd()));
        Assert.Equal(new[] { "[warning] The fonts are missing", "[error] The window could not be opened" },
            errText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf('[', StringComparison.Ordinal))..].TrimEnd()));
    }

    [Theory]
    [InlineData("--service")]
    [InlineData("--service", "ftp://host")]
    [InlineData("--service", "--help")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--fullscreen")]
    [InlineData("--profile")]
    [InlineData("--profile", "../other")]
    [InlineData("--profile", "two words")]
    [InlineData("--profile", "a-name-far-longer-than-any-player-needs")]
    public void A_bad_command_line_is_refused_with_a_message(params string[] args)
    {
        // Throws accepts this exact type only, not a class derived from it. Among the cases,
        // "--service --help" shows that an option is not taken as a value, and NaN is text a
        // double can parse, so parsing alone does not refuse it.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
