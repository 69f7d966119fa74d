namespace Lanes.Client.Platform;

/// <summary>A rectangle filled with a sprite tinted by a colour, or with the colour alone.</summary>
public class Image : Node
{
    /// <summary>Creates an image; images take pointer hits unless told otherwise.</summary>
    public Image(string name = "Image") : base(name) => RaycastTarget = true;

    /// <summary>The picture; null fills the rectangle with <see cref="Color"/>.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            var resized = sprite?.Width != value?.Width || sprite?.Height != value?.Height;
            sprite = value;
            // Its size is the image's preferred size in a layout group.
            if (resized) InvalidateLayout();
        }
    }

    private Sprite? sprite;

    /// <summary>The tint (or fill colour), with alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How much of the picture shows, from the left, 0 to 1 (for bars).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Fills the whole rectangle with the picture at its own proportions, cutting off what overflows
    /// (a backdrop at any window shape); wins over <see cref="PreserveAspect"/>.
    /// </summary>
    public bool Cover { get; set; }

    /// <summary>
    /// With <see cref="Cover"/>, the point of the picture that keeps its place when it overflows, as a
    /// fraction of the rectangle: (0.5, 0.5) cuts evenly from both sides, (0.5, 1) keeps the top.
    /// </summary>
    public Vector2 CoverAnchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Whether the image draws; a disabled image keeps its settings.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The sprite's own size, used as the preferred size in layouts.</summary>
    public override Vector2 PreferredContentSize(ITextMeasurer measurer)
    {
        if (Layout != null) return base.PreferredContentSize(measurer);
        return Sprite != null ? new Vector2(Sprite.Width, Sprite.Height) : new Vector2(-1, -1);
    }
}

/// <summary>A text field that renders the game's rich-text tags and can find the link under a point.</summary>
public class TextField : Node
{
    private TextLayoutResult? cached;
    private LayoutKey cacheKey;
    private readonly List<TextRun> drawRuns = new();
    private (TextLayoutResult Layout, float Top, float Alpha)? drawKey;
    private Vector2 preferred;
    private PreferredKey preferredKey;
    private bool hasPreferred;
    private string text = "";

    private readonly record struct LayoutKey(string Text, float Size, float Width, float Height, HAlign Align, bool Wrap, float Min, bool Bold, bool Rich, Color Color);

    private readonly record struct PreferredKey(string Text, float Size, float Width, bool Wrap, bool Bold, bool Rich);

    /// <summary>Creates a text field. Texts take no pointer hits unless told to (links need them).</summary>
    public TextField(string name = "Text") : base(name)
    {
    }

    /// <summary>
    /// The longest text a field takes; a longer one is cut, with a note in the log. Laying text out costs
    /// more than its length, so an endless text (a name from a damaged reply) would hold the frame.
    /// </summary>
    public const int MaxLength = 10_000;

    /// <summary>The text with its tags. Null reads as the empty text; beyond <see cref="MaxLength"/> it is cut.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value.Length > MaxLength)
            {
                var length = value.Length;
                // Not between the two halves of a surrogate pair.
                value = value[..(char.IsHighSurrogate(value[MaxLength - 1]) ? MaxLength - 1 : MaxLength)];
                if (value != text) Scene?.Scheduler.Log.Warning($"A text of {length} characters for {Name} was cut to {MaxLength}.");
            }
            if (value == text) return;
            text = value;
            InvalidateLayout();
        }
    }

    /// <summary>Font size in pixels of the reference resolution.</summary>
    public float FontSize { get; set => SetShaping(ref field, value); } = 18;

    // What the text's preferred size reads: a change lays the field out again.
    private void SetShaping<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InvalidateLayout();
    }

    /// <summary>The colour of text outside colour tags; its alpha fades the whole text, tagged parts included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bold for the whole field.</summary>
    public bool Bold { get; set => SetShaping(ref field, value); }

    public HAlign Alignment { get; set; } = HAlign.Left;

    public VAlign VerticalAlignment { get; set; } = VAlign.Top;

    /// <summary>Wraps words at the field's width.</summary>
    public bool Wrap { get; set => SetShaping(ref field, value); } = true;

    /// <summary>When above 0, the font shrinks down to this size until the text fits the rectangle.</summary>
    public float AutoSizeMin { get; set; }

    /// <summary>Whether tags are read; when false the text shows as written.</summary>
    public bool RichText { get; set => SetShaping(ref field, value); } = true;

    /// <summary>Whether the field draws.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The text as shown to a reader, without tags.</summary>
    public string PlainText => RichText ? Platform.RichText.Plain(Text) : Text;

    private List<TextSpan> Spans()
    {
        var spans = RichText ? Platform.RichText.Parse(Text) : new List<TextSpan> { new(Text, false, null, false, null) };
        if (Bold)
        {
            for (var i = 0; i < spans.Count; i++) spans[i] = spans[i] with { Bold = true };
        }
        return spans;
    }

    /// <summary>Lays the text out for the field's current rectangle. Runs without a colour tag take the field's colour at full alpha.</summary>
    public TextLayoutResult LayoutText(ITextMeasurer measurer)
    {
        var width = Rect.Width;
        var key = new LayoutKey(Text, FontSize, width, Rect.Height, Alignment, Wrap, AutoSizeMin, Bold, RichText, Color);
        if (cached != null && cacheKey == key) return cached;
        var spans = Spans();
        var size = FontSize;
        var baseColor = Color with { A = 1 };
        var result = TextLayout.Layout(spans, size, Wrap ? width : 0, Alignment, width, baseColor, measurer);
        while (AutoSizeMin > 0 && size > AutoSizeMin && (result.Height > Rect.Height || (!Wrap && result.Width > width)) && Rect.Height > 0)
        {
            size = Math.Max(AutoSizeMin, size - 1);
            result = TextLayout.Layout(spans, size, Wrap ? width : 0, Alignment, width, baseColor, measurer);
        }
        cached = result;
        cacheKey = key;
        return result;
    }

    /// <summary>The runs to draw this frame, placed vertically and faded by the field's alpha; reused while nothing changes.</summary>
    internal IReadOnlyList<TextRun> DrawRuns(ITextMeasurer measurer, out float fontSize)
    {
        var layout = LayoutText(measurer);
        fontSize = layout.FontSize;
        var top = VerticalStart(layout);
        var alpha = Color.A;
        if (drawKey is { } k && ReferenceEquals(k.Layout, layout) && k.Top == top && k.Alpha == alpha) return drawRuns;
        drawRuns.Clear();
        foreach (var r in layout.Runs)
        {
            if (r.SpriteIndex < 0 && r.Text.Length == 0) continue;
            drawRuns.Add(r with { Y = r.Y + top, Color = r.Color with { A = r.Color.A * alpha } });
        }
        drawKey = (layout, top, alpha);
        return drawRuns;
    }

    /// <summary>Where the laid-out text starts inside the rectangle (its upper-left corner, y down from the top).</summary>
    public float VerticalStart(TextLayoutResult layout) => VerticalAlignment switch
    {
        VAlign.Middle => (Rect.Height - layout.Height) / 2,
        VAlign.Bottom => Rect.Height - layout.Height,
        _ => 0,
    };

    /// <summary>The id of the link drawn under <paramref name="screenPoint"/>, or null when there is none.</summary>
    public string? FindLink(Vector2 screenPoint, ITextMeasurer measurer)
    {
        var layout = LayoutText(measurer);
        var local = ScreenToLocal(screenPoint);
        // Runs are measured from the upper-left corner downwards.
        var x = local.X - Rect.X;
        var y = Rect.YMax - local.Y - VerticalStart(layout);
        foreach (var r in layout.Runs)
        {
            if (r.Link == null) continue;
            if (x >= r.X && x <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height) return r.Link;
        }
        return null;
    }

    /// <summary>The id of the link under <paramref name="screenPoint"/>, measured with the scene's fonts; null when there is none or the field is detached.</summary>
    public string? FindLink(Vector2 screenPoint) => Scene is { } s ? FindLink(screenPoint, s.Measurer) : null;

    /// <summary>The text's preferred size: its width unwrapped, its height wrapped at the current width.</summary>
    public override Vector2 PreferredContentSize(ITextMeasurer measurer)
    {
        if (Layout != null) return base.PreferredContentSize(measurer);
        // Layout groups ask several times a frame; the answer only changes with the text or the width.
        var key = new PreferredKey(Text, FontSize, Rect.Width, Wrap, Bold, RichText);
        if (hasPreferred && key == preferredKey) return preferred;
        var spans = Spans();
        var unwrapped = TextLayout.Layout(spans, FontSize, 0, HAlign.Left, 0, Color, measurer);
        var h = Wrap && Rect.Width > 0
            ? TextLayout.Layout(spans, FontSize, Rect.Width, HAlign.Left, 0, Color, measurer).Height
            : unwrapped.Height;
        preferred = new Vector2(unwrapped.Width, h);
        preferredKey = key;
        hasPreferred = true;
        return preferred;
    }
}

/// <summary>A clickable image with an optional label, tinted by its state.</summary>
public class Button : Image
{
    private bool hovered;
    private bool pressed;

    /// <summary>Creates a button; its clicks with the left button raise <see cref="Clicked"/>.</summary>
    public Button(string name = "Button") : base(name)
    {
        PointerClick += e =>
        {
            if (e.Button == PointerButton.Left && Interactable && ActiveInHierarchy) Clicked?.Invoke();
        };
        PointerEnter += _ => hovered = true;
        PointerExit += _ =>
        {
            hovered = false;
            pressed = false;
        };
        PointerDown += e => pressed = e.Button == PointerButton.Left;
        PointerUp += _ => pressed = false;
    }

    /// <summary>Raised on a left click while the button is interactable.</summary>
    public event Action? Clicked;

    /// <summary>A button that is not interactable ignores clicks and draws dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The label, when the button has one.</summary>
    public TextField? Label { get; set; }

    /// <summary>Tint multipliers for the states.</summary>
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.75f);

    /// <summary>The multiplier for the current state, applied to <see cref="Image.Color"/> when drawn.</summary>
    public Color StateTint => !Interactable ? DisabledTint : pressed ? PressedTint : hovered ? HoverTint : Color.White;

    /// <summary>Clicks the button from code, as a player's click would.</summary>
    public void Click()
    {
        if (Interactable && ActiveInHierarchy) Clicked?.Invoke();
    }
}
