namespace Lanes.Client.Tests.Platform;

public class RichTextTests
{
    /// <summary>
    /// Writes spans as one string, with marks in a fixed order whatever the nesting of the tags: a
    /// bold link 7 reads "B:L7:Imp" even when the link tag is the outer one.
    /// </summary>
    private static string Describe(IEnumerable<TextSpan> spans) =>
        string.Join("|", spans.Select(s => (s.Bold ? "B:" : "") + (s.Strike ? "S:" : "") + (s.Link != null ? $"L{s.Link}:" : "") + (s.IsSprite ? $"#{s.SpriteIndex}" : s.Text)));

    /// <summary>
    /// Bold is nested: after two opening tags the first closing one leaves the text bold, and a
    /// closing tag with nothing open is ignored. Size and italic tags vanish from the text without
    /// a mark, but still split it into spans.
    /// </summary>
    [Theory]
    [InlineData("a <b>b</b> c", "a |B:b| c")]
    [InlineData("a <B>b</b> c", "a |B:b| c")]
    [InlineData("a <b>b</B> c", "a |B:b| c")]
    [InlineData("a <B>b</B> c", "a |B:b| c")]
    [InlineData("Deal 2 to <B>this</b>. <b>Then</B> more", "Deal 2 to |B:this|. |B:Then| more")]
    [InlineData("<b><B>x</b>y</B>z", "B:x|B:y|z")]
    [InlineData("</b>x", "x")]
    [InlineData("<s>old</s> new", "S:old| new")]
    [InlineData("Play <link=12>Fireball</link>!", "Play |L12:Fireball|!")]
    [InlineData("<link=\"7\"><b>Imp</b></link>", "B:L7:Imp")]
    [InlineData("gold <sprite index=3> and <sprite=1>", "gold |#3| and |#1")]
    [InlineData("<size=20>big</size> <i>it</i>", "big| |it")]
    public void Tags_are_read_in_any_letter_case(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Theory]
    [InlineData("3 < 4 and 5 > 2")]
    [InlineData("x<3 y>2")]
    [InlineData("<unknown>tag")]
    [InlineData("<color=notacolour>c</color>")]
    [InlineData("open < only")]
    [InlineData("<>")]
    public void What_is_not_a_tag_shows_as_written(string text)
    {
        var plain = RichText.Plain(text);
        // An opening tag with an unknown colour stays as text, but its closing tag is still taken
        // out, so "<color=notacolour>c</color>" shows as "<color=notacolour>c". For the other
        // cases the replacement changes nothing.
        Assert.Equal(text.Replace("</color>", ""), plain);
    }

    /// <summary>
    /// Hex colours may have three, six or eight digits, the last two of eight being alpha: 80 is
    /// 128 / 255, about 0.502. Without them alpha is 1. The name blue gives a lighter shade, not
    /// pure blue.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>r</color>", 1, 0, 0, 1)]
    [InlineData("<color=#00FF0080>g</color>", 0, 1, 0, 0.502)]
    [InlineData("<color=blue>b</color>", 90 / 255f, 160 / 255f, 1, 1)]
    [InlineData("<color=\"red\">r</color>", 1, 0, 0, 1)]
    [InlineData("<COLOR=#f00>r</COLOR>", 1, 0, 0, 1)]
    public void Colour_tags_take_hex_and_named_colours(string text, float r, float g, float b, float a)
    {
        var span = Assert.Single(RichText.Parse(text));
        var c = span.Color!.Value;
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    [Fact]
    public void Nested_colours_return_to_the_outer_one()
    {
        var spans = RichText.Parse("<color=red>a<color=#00FF00>b</color>c</color>d");
        // Closing the inner tag brings red back, and closing the outer one gives null, which means
        // that the span sets no colour of its own.
        Assert.Equal(new Color?[] { Color.Red, Color.Green, Color.Red, null }, spans.Select(s => s.Color));
    }

    [Fact]
    public void Words_wrap_at_the_width_and_line_breaks_keep_their_indent()
    {
        var measurer = new FixedWidthMeasurer();
        // 10 px text: 5 px a character, 12 px a line.
        var layout = TextLayout.Layout(RichText.Parse("aaa bbb ccc\n  dd"), 10, 40, HAlign.Left, 40, Color.White, measurer);

        // Runs of one line share their Y, so grouping by it puts the lines back together.
        var lines = layout.Runs.GroupBy(r => r.Y).Select(g => string.Concat(g.Select(r => r.Text))).ToList();
        Assert.Equal(new[] { "aaa bbb", "ccc", "  dd" }, lines);
        Assert.Equal(36, layout.Height, 3);
    }

    [Theory]
    // 5 px a character, lines of 40 px: the full stop after a link, or the end of a word in another
    // colour, goes down with its word; a word of spans longer than a line still breaks between them.
    [InlineData("aaa <link=1>bbbb</link>.", new[] { "aaa", "bbbb." })]
    [InlineData("aaa <color=red>bb</color>bbb cc", new[] { "aaa", "bbbbb cc" })]
    [InlineData("<color=red>aaaaaa</color>aaaa", new[] { "aaaaaa", "aaaa" })]
    public void A_word_made_of_several_spans_wraps_as_one(string text, string[] expected)
    {
        // In the first case "aaa bbbb" fills the 40 px exactly and the full stop would make it 45,
        // so all of "bbbb." moves down. In the second, "bbbbb cc" is exactly 40 and stays whole.
        var layout = TextLayout.Layout(RichText.Parse(text), 10, 40, HAlign.Left, 40, Color.White, new FixedWidthMeasurer());

        var lines = layout.Runs.GroupBy(r => r.Y).Select(g => string.Concat(g.Select(r => r.Text))).ToList();
        Assert.Equal(expected, lines);
        // Each line starts at the left edge and its runs follow one another.
        foreach (var line in layout.Runs.GroupBy(r => r.Y))
        {
            var runs = line.ToList();
            Assert.Equal(0, runs[0].X, 3);
            for (var i = 1; i < runs.Count; i++) Assert.Equal(runs[i - 1].X + runs[i - 1].Width, runs[i].X, 3);
        }
    }

    [Fact]
    public void A_link_is_found_under_the_point_where_it_is_drawn()
    {
        var game = new Headless();
        // 20 px text: 10 px a character, 24 px a line; the link "Imp" covers x 40-70 of the first line.
        var log = game.Root.Add(new TextField("Entry") { Text = "Hit <link=42>Imp</link> for 3\nthen <link=7>Orc</link>", FontSize = 20, RaycastTarget = true })
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 100));
        game.Frame();

        // The top edge of the field is 100 + 100 on screen. The first line covers y 176 to 200 and
        // the second 152 to 176, with "Orc" at x 150 to 180.
        var top = 200f;
        Assert.Equal("42", log.FindLink(new Vector2(100 + 45, top - 10)));
        Assert.Null(log.FindLink(new Vector2(100 + 35, top - 10)));
        Assert.Null(log.FindLink(new Vector2(100 + 75, top - 10)));
        Assert.Equal("7", log.FindLink(new Vector2(100 + 55, top - 30)));
        // y 140 is still inside the field but below both lines, so having the right x is not
        // enough.
        Assert.Null(log.FindLink(new Vector2(100 + 55, top - 60)));
    }

    [Fact]
    public void A_link_moves_with_the_alignment_of_its_text()
    {
        var game = new Headless();
        var t = game.Root.Add(new TextField("Entry") { Text = "<link=1>ab</link>", FontSize = 20, Alignment = HAlign.Right, VerticalAlignment = VAlign.Bottom })
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        game.Frame();

        // The two characters take 20 by 24 px in the lower right corner, x 180 to 200 and y 0 to
        // 24. The two misses are where the link would be if the text were aligned left, or at the
        // top.
        Assert.Equal("1", t.FindLink(new Vector2(190, 10)));
        Assert.Null(t.FindLink(new Vector2(10, 10)));
        Assert.Null(t.FindLink(new Vector2(190, 90)));
    }

    [Fact]
    public void A_faded_text_draws_every_run_with_the_fade_once()
    {
        var game = new Headless();
        game.Root.Add(new TextField("T") { Text = "plain <color=#FF000080>half</color>", Color = new Color(1, 1, 1, 0.5f) })
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 50));
        game.Frame();

        var runs = game.Scene.BuildDrawList().Where(c => c.Kind == DrawKind.Text).Select(c => c.Run!).ToList();
        // The run is found by its beginning, as it may carry the space before the tag.
        Assert.Equal(0.5f, runs.Single(r => r.Text.StartsWith("plain", StringComparison.Ordinal)).Color.A, 3);
        // The alpha of the tag is multiplied by that of the field, 0.502 * 0.5 = 0.251. Applying
        // the fade twice would give about 0.13, and 0.25 for the plain run.
        Assert.Equal(0.25f, runs.Single(r => r.Text == "half").Color.A, 2);
    }

    [Fact]
    public void A_new_colour_of_the_field_shows_in_the_next_drawing()
    {
        var game = new Headless();
        var t = game.Root.Add(new TextField("T") { Text = "turn", Color = Color.White }).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 50));
        game.Frame();
        // Drawing once in white first means that a colour kept from an earlier drawing would show
        // up below.
        game.Scene.BuildDrawList();

        t.Color = Color.Red;
        // No frame runs between the change and this drawing, so the colour must not depend on a
        // new layout.
        var run = game.Scene.BuildDrawList().Single(c => c.Kind == DrawKind.Text).Run!;

        Assert.Equal(Color.Red, run.Color);
    }
}
