using System.Diagnostics;

namespace Lanes.Desktop.Tests.Window;

/// <summary>
/// The real desktop program, in its own process under X, draws the fixed "pixels" tree; the screenshot
/// it saves is read back pixel by pixel. Places and colours are those of the test scene.
/// </summary>
public sealed class WindowTests : IClassFixture<XServer>, IDisposable
{
    private static readonly (int R, int G, int B) Background = (24, 28, 36);
    private readonly XServer x;
    private readonly string dir = Directory.CreateTempSubdirectory("lanes-window-").FullName;

    public WindowTests(XServer x) => this.x = x;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Output) RunDesktop(params string[] args) => RunDesktop(null, args);

    /// <summary>What the running program has written so far; a driving test waits on it between steps.</summary>
    private sealed class Output
    {
        private readonly List<string> lines = new();

        public void Add(string? line)
        {
            if (line == null) return;
            lock (lines) lines.Add(line);
        }

        public string Text
        {
            get
            {
                lock (lines) return string.Join("\n", lines);
            }
        }

        /// <summary>Waits until a line contains <paramref name="part"/>; fails the test after ten seconds.</summary>
        public void WaitFor(string part)
        {
            var deadline = Stopwatch.StartNew();
            while (!Text.Contains(part, StringComparison.Ordinal))
            {
                if (deadline.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"the program never said \"{part}\"; it said:\n{Text}");
                Thread.Sleep(20);
            }
        }
    }

    private (int Code, string Output) RunDesktop(Action<string, int, Output>? drive, params string[] args)
    {
        Assert.True(x.Display != null, "Xvfb is installed but could not be started");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lanes.Desktop.dll"));
        // The tests follow the program through its whole log, information lines included.
        psi.ArgumentList.Add("--verbose");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        // The program must not touch the user's own settings or keyring, nor make noise.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        var alsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        var output = new Output();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => output.Add(e.Data);
        p.ErrorDataReceived += (_, e) => output.Add(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            drive?.Invoke(x.Display!, p.Id, output);
        }
        catch
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            throw;
        }
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the desktop program did not quit within 60 seconds");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Text);
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 12) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    [WindowFact]
    public void The_test_tree_draws_where_the_tree_places_it()
    {
        var shot = Path.Combine(dir, "shots", "pixels.png");
        var (code, output) = RunDesktop("--test-scene", "pixels", "--screenshot", shot, "--quit-after", "0.3");
        Assert.True(code == 0, $"exit code {code}: {output}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Rows count from the top: a node at y (from the bottom) lands on row 720 - y.
        Assert.All(new[] { (105, 475), (200, 545), (295, 615) }, p => Assert.True(Near(png.At(p.Item1, p.Item2), (255, 0, 0)), $"red at {p}: {png.At(p.Item1, p.Item2)}"));
        Assert.All(new[] { (95, 545), (200, 465), (200, 625), (305, 545) }, p => Assert.True(Near(png.At(p.Item1, p.Item2), Background), $"background at {p}: {png.At(p.Item1, p.Item2)}"));

        // The green child spills past its clip window at x 600; only the inside shows.
        Assert.True(Near(png.At(590, 520), (0, 255, 0)), $"green inside the clip: {png.At(590, 520)}");
        Assert.True(Near(png.At(610, 520), Background), $"clipped away: {png.At(610, 520)}");

        // The bar is filled to half from the left.
        Assert.True(Near(png.At(890, 600), (255, 235, 4)), $"filled half: {png.At(890, 600)}");
        Assert.True(Near(png.At(910, 600), Background), $"empty half: {png.At(910, 600)}");

        // Turned by 45 degrees: the centre is blue, the unturned square's corner is not, the diamond's tip is.
        Assert.True(Near(png.At(900, 370), (0, 0, 255)), $"centre: {png.At(900, 370)}");
        Assert.True(Near(png.At(856, 326), Background), $"unturned corner: {png.At(856, 326)}");
        Assert.True(Near(png.At(900, 305), (0, 0, 255)), $"diamond tip: {png.At(900, 305)}");

        // The headline: bright glyph pixels where the text is, none in the empty band below it.
        int Bright(int x0, int x1, int y0, int y1)
        {
            var n = 0;
            for (var yy = y0; yy < y1; yy++)
                for (var xx = x0; xx < x1; xx++)
                    if (png.At(xx, yy) is var p && p.R > 180 && p.G > 180 && p.B > 180) n++;
            return n;
        }
        Assert.True(Bright(100, 600, 80, 160) > 1500, $"headline pixels: {Bright(100, 600, 80, 160)}");
        Assert.Equal(0, Bright(100, 1000, 300, 440));
        // The coloured word is drawn in its tag's colour.
        var yellowish = 0;
        for (var yy = 80; yy < 160; yy++)
            for (var xx = 380; xx < 540; xx++)
                if (png.At(xx, yy) is var p && p.R > 200 && p.G > 150 && p.B < 120) yellowish++;
        Assert.True(yellowish > 200, $"coloured word pixels: {yellowish}");
    }

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_match_tables_buttons_and_log_lie_whole_inside_windows_of_every_shape(int width, int height)
    {
        var shot = Path.Combine(dir, "shots", $"match-{width}.png");
        var (code, output) = RunDesktop("--test-scene", "match", "--size", $"{width}x{height}", "--screenshot", shot, "--quit-after", "3");
        Assert.True(code == 0, $"exit code {code}: {output}");
        var png = PngImage.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        var parts = output.Split('\n').Where(l => l.Contains(TestScenes.LayoutLog, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(TestScenes.LayoutLog, StringComparison.Ordinal) + TestScenes.LayoutLog.Length)..].Trim().Split(' '))
            .ToDictionary(p => p[0], p => p.Skip(1).Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        Assert.True(parts.Count == 4, $"the scene reported {parts.Count} parts: {output}");
        foreach (var (name, r) in parts)
        {
            var (x, y, w, h) = (r[0], r[1], r[2], r[3]);
            Assert.True(w > 0 && h > 0 && x >= 0 && y >= 0 && x + w <= width && y + h <= height,
                $"{name} at {x},{y} size {w}x{h} is not whole inside the {width}x{height} window");
        }

        // The pixels say the same: the turn button's gold fills its middle, the concede button's red its own.
        (byte R, byte G, byte B, byte A) Middle(string name) => png.At(parts[name][0] + parts[name][2] / 2, parts[name][1] + parts[name][3] / 4);
        Assert.True(Near(Middle("turnbutton"), (196, 150, 58), 40), $"turn button: {Middle("turnbutton")}");
        Assert.True(Near(Middle("concedebutton"), (150, 52, 46), 40), $"concede button: {Middle("concedebutton")}");
    }

    [WindowFact]
    public void An_unknown_test_scene_is_refused_with_a_message()
    {
        var (code, output) = RunDesktop("--test-scene", "nonesuch", "--quit-after", "0.1");
        Assert.Equal(2, code);
        Assert.Contains("Unknown test scene \"nonesuch\"", output);
    }

    private static void Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} hung");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err.Result}");
    }

    [WindowFact(NeedsXdotool = true)]
    public void Mouse_keyboard_clipboard_and_wheel_reach_the_widgets_under_the_pointer()
    {
        var (code, output) = RunDesktop((display, pid, said) =>
        {
            // Wait for the window and its first frames, give it the keyboard, then act as a player would.
            // Each press is held for several frames, and each step waits until the program shows it, so a
            // slow frame on a busy machine cannot fold two steps into one.
            Xdotool(display, "search", "--sync", "--pid", pid.ToString(), "--name", "^Lanes$", "windowfocus", "--sync");
            said.WaitFor(TestScenes.ProgressLog + "ready");
            void Press(int x, int y, string button, string shows)
            {
                Xdotool(display, "mousemove", "--sync", x.ToString(), y.ToString(), "sleep", "0.1", "mousedown", button, "sleep", "0.2", "mouseup", button);
                said.WaitFor(shows);
            }
            Press(200, 170, "1", "clicked left");
            Press(500, 170, "3", "clicked right");
            Press(350, 395, "1", "pressed first");
            Xdotool(display, "type", "--delay", "30", "Lanes 42");
            said.WaitFor("first Lanes 42");
            // Keys are tapped as fast as xdotool can: a press and release between two frames must still count.
            Xdotool(display, "key", "--delay", "0", "BackSpace", "Return");
            said.WaitFor(TestScenes.InputLog + "submitted");
            // Copy the field through the system clipboard and paste it into the second one.
            Xdotool(display, "key", "--delay", "0", "ctrl+a", "sleep", "0.1", "key", "--delay", "0", "ctrl+c", "sleep", "0.3");
            Press(350, 465, "1", "pressed second");
            Xdotool(display, "key", "--delay", "0", "ctrl+v", "Return");
            said.WaitFor(TestScenes.InputLog + "second");
            Xdotool(display, "mousemove", "--sync", "800", "400", "sleep", "0.1", "click", "4");
        }, "--test-scene", "input", "--quit-after", "30");

        Assert.True(code == 0, $"exit code {code}: {output}");
        var seen = output.Split('\n').Where(l => l.Contains(TestScenes.InputLog)).Select(l => l[(l.IndexOf(TestScenes.InputLog) + TestScenes.InputLog.Length)..].Trim()).ToList();
        var expected = new[] { "clicked left", "clicked right", "submitted Lanes 4", "second Lanes 4", "scrolled up" };
        Assert.True(expected.SequenceEqual(seen), $"expected {string.Join(" | ", expected)}, saw {string.Join(" | ", seen)}; the program said:\n{output}");
    }
}
