namespace Lanes.Desktop.Tests.Platform;

public sealed class OptionsTests
{
    [Fact]
    public void A_full_command_line_reads_back()
    {
        var o = DesktopOptions.Parse(new[] { "--service", "http://127.0.0.1:5000/", "--screenshot", "out/shot.png", "--quit-after", "2.5", "--size", "1600x900" });
        Assert.Equal("http://127.0.0.1:5000", o.Service);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.Screenshot);
        Assert.Equal(2.5, o.QuitAfter);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(1, DesktopOptions.Parse(new[] { "--screenshot", "a.png" }).QuitAfter);
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).QuitAfter);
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
    public void A_bad_command_line_is_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
