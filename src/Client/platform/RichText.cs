using System.Text;

namespace Lanes.Client.Platform;

/// <summary>A piece of text with one set of rich-text attributes, or one inline icon.</summary>
public sealed record TextSpan(string Text, bool Bold, Color? Color, bool Strike, string? Link, int SpriteIndex = -1)
{
    /// <summary>True for an inline icon (<c>&lt;sprite index=N&gt;</c>).</summary>
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// Reads the rich-text tags the game's texts use: <c>&lt;b&gt;</c> in any letter case, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c> and named colours, <c>&lt;s&gt;</c>, <c>&lt;link=ID&gt;</c> and
/// <c>&lt;sprite index=N&gt;</c>. Other well-formed tags (size, italics, underline, alignment) are dropped;
/// anything that is not a tag is shown as written.
/// </summary>
public static class RichText
{
    private static readonly string[] DroppedTags = { "i", "u", "size", "align", "font", "mark", "sup", "sub", "noparse", "cspace", "line-height", "voffset", "alpha", "uppercase", "lowercase", "smallcaps", "nobr", "indent", "margin", "style", "width", "pos", "material", "gradient", "rotate" };

    /// <summary>Splits <paramref name="text"/> into spans.</summary>
    public static List<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        var sb = new StringBuilder();
        var bold = 0;
        var strike = 0;
        var colors = new Stack<Color>();
        var links = new Stack<string>();

        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), bold > 0, colors.Count > 0 ? colors.Peek() : null, strike > 0,
                links.Count > 0 ? links.Peek() : null));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryApplyTag(tag, Flush, ref bold, ref strike, colors, links, spans))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return spans;
    }

    /// <summary>The text without its tags, as a reader sees it (icons are left out).</summary>
    public static string Plain(string? text) => string.Concat(Parse(text).Where(s => !s.IsSprite).Select(s => s.Text));

    private static bool TryApplyTag(string tag, Action flush, ref int bold, ref int strike, Stack<Color> colors,
        Stack<string> links, List<TextSpan> spans)
    {
        // "a < b > c" is text, not a tag: a tag's name follows the bracket directly.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
        var t = tag.TrimEnd();
        var closing = t[0] == '/';
        var body = closing ? t[1..].Trim() : t;
        var eq = body.IndexOfAny(new[] { '=', ' ' });
        var name = (eq < 0 ? body : body[..eq]).ToLowerInvariant();
        var arg = eq < 0 ? "" : body[(eq + 1)..].Trim();
        if (arg.StartsWith('=')) arg = arg[1..].Trim();
        var unquoted = arg.Trim('"', '\'');

        switch (name)
        {
            case "b":
                flush();
                bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                return true;
            case "s":
            case "strikethrough":
                flush();
                strike = closing ? Math.Max(0, strike - 1) : strike + 1;
                return true;
            case "color":
            case "colour":
                if (closing)
                {
                    flush();
                    if (colors.Count > 0) colors.Pop();
                    return true;
                }
                if (!Color.TryParse(unquoted, out var col)) return false;
                flush();
                colors.Push(col);
                return true;
            case "link":
                flush();
                if (closing)
                {
                    if (links.Count > 0) links.Pop();
                }
                else
                {
                    links.Push(unquoted);
                }
                return true;
            case "sprite":
                if (closing) return false;
                var index = SpriteIndex(body);
                if (index < 0) return false;
                flush();
                spans.Add(new TextSpan("", bold > 0, colors.Count > 0 ? colors.Peek() : null, strike > 0,
                    links.Count > 0 ? links.Peek() : null, index));
                return true;
            default:
                if (Array.IndexOf(DroppedTags, name) < 0) return false;
                flush();
                return true;
        }
    }

    private static int SpriteIndex(string body)
    {
        // Forms: sprite=3, sprite index=3, sprite index="3", sprite name="x" index=3
        var lower = body.ToLowerInvariant();
        var at = lower.IndexOf("index", StringComparison.Ordinal);
        string rest;
        if (at >= 0) rest = body[(at + 5)..];
        else if (lower.StartsWith("sprite=", StringComparison.Ordinal)) rest = body[6..];
        else return -1;
        rest = rest.TrimStart().TrimStart('=').TrimStart().Trim('"', '\'');
        var digits = new string(rest.TakeWhile(char.IsDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }
}

/// <summary>One positioned piece of laid-out text, in the text field's space measured from its upper-left corner (y down).</summary>
public sealed record TextRun(string Text, bool Bold, Color Color, bool Strike, string? Link, int SpriteIndex, float X, float Y, float Width, float Height);

/// <summary>A text laid out in lines for a width.</summary>
public sealed class TextLayoutResult
{
    public List<TextRun> Runs { get; } = new();
    public float Width { get; set; }
    public float Height { get; set; }
    public float FontSize { get; set; }
    public int LineCount { get; set; }
}

/// <summary>Lays rich text out into lines: word wrap, alignment and inline icons.</summary>
public static class TextLayout
{
    private readonly record struct Piece(string Text, TextSpan Span, bool IsSpace, bool IsBreak);

    /// <summary>
    /// Lays out <paramref name="spans"/> at <paramref name="size"/>. With <paramref name="wrapWidth"/> above 0 words wrap
    /// at that width; <paramref name="boxWidth"/> aligns lines horizontally (0 aligns left).
    /// </summary>
    public static TextLayoutResult Layout(IReadOnlyList<TextSpan> spans, float size, float wrapWidth, HAlign align,
        float boxWidth, Color baseColor, ITextMeasurer measurer)
    {
        var result = new TextLayoutResult { FontSize = size };
        var lineH = measurer.LineHeight(size);
        var lines = new List<List<TextRun>>();
        var line = new List<TextRun>();
        float x = 0;

        var wrapped = false;
        // Where the word being laid out began on this line: pieces of different spans with no space
        // between them ("<link>Name</link>.") are one word, and wrap together.
        var wordStart = -1;

        void NewLine()
        {
            // Trailing spaces do not count towards the line's width.
            while (line.Count > 0 && line[^1].SpriteIndex < 0 && string.IsNullOrWhiteSpace(line[^1].Text)) line.RemoveAt(line.Count - 1);
            lines.Add(line);
            line = new List<TextRun>();
            x = 0;
            wordStart = -1;
        }

        foreach (var p in Pieces(spans))
        {
            if (p.IsBreak)
            {
                NewLine();
                wrapped = false;
                continue;
            }
            var color = p.Span.Color ?? baseColor;
            var w = p.Span.IsSprite ? size : measurer.Measure(p.Text, size, p.Span.Bold);
            // Spaces at the start of a wrapped line are swallowed; after a line break they indent.
            if (p.IsSpace && x == 0 && wrapped) continue;
            if (!p.IsSpace) wrapped = false;
            if (wrapWidth > 0 && !p.IsSpace && x > 0 && x + w > wrapWidth + 0.01f)
            {
                // The start of this word goes down with it, unless the word began the line.
                var carried = wordStart > 0 ? line.GetRange(wordStart, line.Count - wordStart) : [];
                if (carried.Count > 0) line.RemoveRange(wordStart, carried.Count);
                NewLine();
                foreach (var r in carried)
                {
                    line.Add(r with { X = x });
                    x += r.Width;
                }
                if (carried.Count > 0) wordStart = 0;
                wrapped = true;
            }
            if (wrapWidth > 0 && !p.Span.IsSprite && w > wrapWidth && x == 0)
            {
                // A word longer than the line breaks by characters.
                var chunk = new StringBuilder();
                foreach (var ch in p.Text)
                {
                    var cw = measurer.Measure(chunk.ToString() + ch, size, p.Span.Bold);
                    if (chunk.Length > 0 && cw > wrapWidth)
                    {
                        var done = chunk.ToString();
                        line.Add(new TextRun(done, p.Span.Bold, color, p.Span.Strike, p.Span.Link, -1, 0, 0,
                            measurer.Measure(done, size, p.Span.Bold), lineH));
                        NewLine();
                        wrapped = true;
                        chunk.Clear();
                    }
                    chunk.Append(ch);
                }
                var last = chunk.ToString();
                w = measurer.Measure(last, size, p.Span.Bold);
                line.Add(new TextRun(last, p.Span.Bold, color, p.Span.Strike, p.Span.Link, -1, x, 0, w, lineH));
                x += w;
                wordStart = line.Count - 1;
                continue;
            }
            if (p.IsSpace) wordStart = -1;
            else if (wordStart < 0) wordStart = line.Count;
            line.Add(new TextRun(p.Text, p.Span.Bold, color, p.Span.Strike, p.Span.Link, p.Span.SpriteIndex, x, 0, w, lineH));
            x += w;
        }
        NewLine();

        float maxW = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            var lw = l.Count == 0 ? 0 : l[^1].X + l[^1].Width;
            maxW = Math.Max(maxW, lw);
            var shift = align switch
            {
                HAlign.Center => (boxWidth - lw) / 2,
                HAlign.Right => boxWidth - lw,
                _ => 0,
            };
            if (boxWidth <= 0) shift = 0;
            foreach (var r in l) result.Runs.Add(r with { X = r.X + shift, Y = li * lineH });
        }
        // Neighbouring runs with the same attributes are joined so the backend draws fewer pieces.
        Merge(result.Runs);
        result.Width = maxW;
        result.LineCount = lines.Count;
        result.Height = lines.Count * lineH;
        return result;
    }

    private static void Merge(List<TextRun> runs)
    {
        for (var i = runs.Count - 1; i > 0; i--)
        {
            var a = runs[i - 1];
            var b = runs[i];
            if (a.SpriteIndex < 0 && b.SpriteIndex < 0 && a.Y == b.Y && a.Bold == b.Bold && a.Color == b.Color &&
                a.Strike == b.Strike && a.Link == b.Link && Math.Abs(a.X + a.Width - b.X) < 0.01f)
            {
                runs[i - 1] = a with { Text = a.Text + b.Text, Width = a.Width + b.Width };
                runs.RemoveAt(i);
            }
        }
    }

    private static IEnumerable<Piece> Pieces(IReadOnlyList<TextSpan> spans)
    {
        foreach (var s in spans)
        {
            if (s.IsSprite)
            {
                yield return new Piece("", s, false, false);
                continue;
            }
            var sb = new StringBuilder();
            foreach (var ch in s.Text)
            {
                if (ch == '\r') continue;
                if (ch == '\n')
                {
                    if (sb.Length > 0) yield return new Piece(sb.ToString(), s, false, false);
                    sb.Clear();
                    yield return new Piece("", s, false, true);
                }
                else if (ch == ' ' || ch == '\t')
                {
                    if (sb.Length > 0) yield return new Piece(sb.ToString(), s, false, false);
                    sb.Clear();
                    yield return new Piece(" ", s, true, false);
                }
                else
                {
                    sb.Append(ch);
                }
            }
            if (sb.Length > 0) yield return new Piece(sb.ToString(), s, false, false);
        }
    }
}

/// <summary>Horizontal alignment of text.</summary>
public enum HAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Vertical alignment of text.</summary>
public enum VAlign
{
    Top,
    Middle,
    Bottom,
}
