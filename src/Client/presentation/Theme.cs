namespace Lanes.Client.Presentation;

/// <summary>
/// The look every screen shares: a dark table-top palette with the four factions' accents, the font
/// sizes that stay readable at 1280x720, and the builders for panels, buttons and labels, so that
/// screens only say where things go.
/// </summary>
public static class Theme
{
    // ----- Palette -----

    /// <summary>The table itself: a deep green-black felt.</summary>
    public static readonly Color Table = Color.FromBytes(18, 24, 22);

    /// <summary>The band behind headers and bars.</summary>
    public static readonly Color TableDark = Color.FromBytes(10, 13, 12);

    /// <summary>A raised panel.</summary>
    public static readonly Color Panel = Color.FromBytes(34, 40, 44, 240);

    /// <summary>A panel inside a panel (rows, wells).</summary>
    public static readonly Color PanelInset = Color.FromBytes(24, 28, 32, 250);

    /// <summary>The thin edge around panels: old brass.</summary>
    public static readonly Color PanelEdge = Color.FromBytes(150, 122, 72);

    /// <summary>The main call to action (sign in, play).</summary>
    public static readonly Color Accent = Color.FromBytes(196, 150, 58);

    /// <summary>A secondary button.</summary>
    public static readonly Color ButtonQuiet = Color.FromBytes(62, 72, 80);

    /// <summary>A button that closes or cancels.</summary>
    public static readonly Color ButtonDanger = Color.FromBytes(150, 52, 46);

    /// <summary>Text on dark backgrounds.</summary>
    public static readonly Color Text = Color.FromBytes(236, 230, 214);

    /// <summary>Less important text.</summary>
    public static readonly Color TextDim = Color.FromBytes(160, 156, 144);

    /// <summary>Text on the accent colour.</summary>
    public static readonly Color TextOnAccent = Color.FromBytes(24, 18, 8);

    /// <summary>Titles and numbers that should catch the eye.</summary>
    public static readonly Color Gold = Color.FromBytes(240, 200, 90);

    /// <summary>Messages that tell of a problem.</summary>
    public static readonly Color Warning = Color.FromBytes(240, 120, 100);

    /// <summary>The input fields' wells.</summary>
    public static readonly Color InputWell = Color.FromBytes(12, 15, 17);

    /// <summary>Dims what lies behind a modal panel.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.6f);

    /// <summary>The four factions' accents by threshold letter: fire, earth, water, air.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Faction = new Dictionary<string, Color>
    {
        ["R"] = Color.FromBytes(214, 84, 48),
        ["G"] = Color.FromBytes(96, 168, 72),
        ["P"] = Color.FromBytes(64, 120, 200),
        ["T"] = Color.FromBytes(196, 196, 210),
    };

    /// <summary>The colour a card's rarity is named in; any other rarity reads in the dim text colour.</summary>
    public static Color RarityColor(string? rarity) => rarity switch
    {
        "Common" => Color.FromBytes(200, 200, 196),
        "Uncommon" => Color.FromBytes(120, 200, 120),
        "Rare" => Color.FromBytes(96, 160, 240),
        "Legendary" => Color.FromBytes(244, 170, 60),
        _ => TextDim,
    };

    // ----- Font sizes -----

    public const float TitleSize = 44;
    public const float HeadingSize = 26;
    public const float BodySize = 20;
    public const float SmallSize = 16;

    // ----- Installed pictures -----

    /// <summary>The lobby's backdrop.</summary>
    public const string LobbyBackground = "backgrounds/background0";

    /// <summary>The sign-in screen's backdrop.</summary>
    public const string LoginBackground = "backgrounds/background1";

    /// <summary>The avatar pictures, in the service's "avatarnum" order.</summary>
    public static readonly IReadOnlyList<string> Avatars = Enumerable.Range(0, 8).Select(i => $"avatars/avatar{i}").ToList();

    public const string GoldIcon = "Sprites/Icon_Gems";
    public const string GemIcon = "Sprites/Icon_Emerald";
    public const string TicketIcon = "Sprites/ticket";

    // ----- Builders -----

    /// <summary>A flat panel with a brass edge; children go into the returned image.</summary>
    public static Image PanelNode(string name, Color? fill = null)
    {
        var edge = new Image(name) { Color = PanelEdge };
        var inner = edge.Add(new Image(name + "Fill") { Color = fill ?? Panel, RaycastTarget = false }).Stretch(2, 2, 2, 2);
        _ = inner;
        return edge;
    }

    /// <summary>A text label in the theme's colours.</summary>
    public static TextField Label(string name, string text, float size = BodySize, Color? color = null, HAlign align = HAlign.Left,
        bool bold = false)
    {
        return new TextField(name)
        {
            Text = text,
            FontSize = size,
            Color = color ?? Text,
            Alignment = align,
            VerticalAlignment = VAlign.Middle,
            Bold = bold,
        };
    }

    /// <summary>A button with a centred bold label.</summary>
    public static Button ButtonNode(string name, string label, Color? fill = null, Color? labelColor = null, float size = BodySize)
    {
        var b = new Button(name) { Color = fill ?? Accent };
        var text = b.Add(Label(name + "Label", label, size, labelColor ?? (fill == null ? TextOnAccent : Text), HAlign.Center, true))
            .Stretch(6, 2, 6, 2);
        b.Label = text;
        return b;
    }

    /// <summary>A dark input well with light text, a dim hint, and masking for passwords.</summary>
    public static InputField Input(string name, string hint, bool password)
    {
        var input = new InputField(name) { Color = InputWell, Password = password, CharacterLimit = 64 };
        input.PlaceholderText = hint;
        input.Placeholder.Color = TextDim with { A = 0.7f };
        input.Placeholder.FontSize = SmallSize + 1;
        input.TextComponent.Color = Text;
        input.TextComponent.FontSize = BodySize;
        input.Caret.Color = Gold;
        input.Selection.Color = Accent with { A = 0.45f };
        return input;
    }

    /// <summary>Turns a slider into a read-only progress bar: a dark track and a gold fill, no handle.</summary>
    public static void StyleBar(Slider bar)
    {
        bar.Interactable = false;
        bar.WholeNumbers = true;
        bar.Background.Color = Color.FromBytes(58, 52, 40);
        bar.Fill.Color = Gold;
        bar.Handle.Color = Color.Clear;
        bar.Handle.RaycastTarget = false;
        bar.RaycastTarget = false;
    }

    /// <summary>A picture loaded by path; a missing picture leaves the plain <paramref name="fallback"/> colour.</summary>
    public static Image Picture(string name, IImageResources? images, string path, Color fallback)
    {
        var img = new Image(name) { PreserveAspect = true };
        SetPicture(img, images, path, fallback);
        return img;
    }

    /// <summary>Shows the picture at <paramref name="path"/>, or the plain colour when it is not installed.</summary>
    public static void SetPicture(Image img, IImageResources? images, string path, Color fallback)
    {
        var sprite = images?.Load(path);
        img.Sprite = sprite;
        img.Color = sprite == null ? fallback : Color.White;
    }

    /// <summary>A size in reference units.</summary>
    public static Vector2 Size(float w, float h) => new(w, h);

    // ----- Screens and their parts -----

    /// <summary>
    /// A screen over the whole window: its own drawing surface (so it can be hidden whole) and a
    /// backdrop picture that covers the window whatever its shape, taking the clicks nothing else takes.
    /// </summary>
    public static Node Screen(Node parent, string name, IImageResources? images, string backdrop = LobbyBackground)
    {
        var screen = parent.Add(new Node(name) { Surface = new DrawingSurface() }).Stretch();
        var picture = screen.Add(new Image(name + "Backdrop") { RaycastTarget = true, Cover = true }).Stretch();
        SetPicture(picture, images, backdrop, Table);
        return screen;
    }

    /// <summary>A dark band along the top or the bottom edge of a screen, with the brass rule on its inner side.</summary>
    public static Image Bar(Node screen, string name, float height, bool top = true)
    {
        var edge = top ? 1f : 0f;
        var bar = screen.Add(new Image(name) { Color = TableDark with { A = 0.92f } });
        bar.AnchorMin = new(0, edge);
        bar.AnchorMax = new(1, edge);
        bar.Pivot = new(0.5f, edge);
        bar.SizeDelta = new(0, height);
        var rule = bar.Add(new Image(name + "Edge") { Color = PanelEdge, RaycastTarget = false });
        rule.AnchorMin = new(0, 1 - edge);
        rule.AnchorMax = new(1, 1 - edge);
        rule.Pivot = new(0.5f, 1 - edge);
        rule.SizeDelta = new(0, 2);
        return bar;
    }

    /// <summary>A panel's heading: a gold title in its upper-left corner and a faint brass rule under it. Returns the title.</summary>
    public static TextField Heading(Node panel, string name, string text, float size = HeadingSize - 2, float height = 52)
    {
        var title = panel.Add(Line(name, text, size, Gold, HAlign.Left, true, 12, rich: true));
        title.AnchorMin = new(0, 1);
        title.AnchorMax = new(1, 1);
        title.Pivot = new(0.5f, 1);
        title.OffsetMin = new(18, -(height - 6));
        title.OffsetMax = new(-18, -8);
        var rule = panel.Add(new Image(name + "Rule") { Color = PanelEdge with { A = 0.5f }, RaycastTarget = false });
        rule.AnchorMin = new(0, 1);
        rule.AnchorMax = new(1, 1);
        rule.Pivot = new(0.5f, 1);
        rule.OffsetMin = new(16, -height);
        rule.OffsetMax = new(-16, -(height - 2));
        return title;
    }

    /// <summary>
    /// A dialog: a shade over <paramref name="parent"/> that takes every click, and a framed panel in its
    /// middle with a centred title. The panel shrinks, whole, to stay inside a window too small for it.
    /// Hidden until shown.
    /// </summary>
    public static (Image Shade, Image Panel) Overlay(Node parent, string name, float width, float height, string title)
    {
        var shade = parent.Add(new Image(name) { Color = Shade, RaycastTarget = true }).Stretch();
        var panel = shade.Add(PanelNode(name + "Panel")).Centered(0, 0, width, height);
        panel.AddBehaviour(new ShrinkToFit());
        var heading = panel.Add(Line(name + "Title", title, HeadingSize, Gold, HAlign.Center, true, 14, rich: true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -12), new(width - 40, 36));
        shade.SetActive(false);
        return (shade, panel);
    }

    /// <summary>A row of a list: a dark bar with a coloured stripe on its left edge, as tall as <paramref name="height"/> and as wide as the list.</summary>
    public static T ListRow<T>(Node parent, T row, float height, Color stripe) where T : Image
    {
        parent.Add(row);
        row.Color = PanelInset;
        row.SizeDelta = new(300, height);
        row.LayoutElement = new LayoutElement { PreferredHeight = height, MinHeight = height, FlexibleWidth = 1 };
        var edge = row.Add(new Image(row.Name + "Stripe") { Color = stripe, RaycastTarget = false });
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new(0, 1);
        edge.Pivot = Vector2.Zero;
        edge.SizeDelta = new(4, 0);
        return row;
    }

    /// <summary>
    /// A scrolling list in a dark well: its rows stack as wide as the list, each as tall as it asks,
    /// with a bar at the side once they outgrow the well. Its rows go into the returned view's content.
    /// </summary>
    public static ScrollView List(Node parent, string name, float spacing, float padding, Color? well = null)
    {
        var list = parent.Add(new ScrollView(name) { Color = well ?? InputWell });
        list.Content.Layout = Rows(spacing, padding);
        list.AddVerticalScrollbar(8);
        return list;
    }

    /// <summary>The column a list stacks its rows in: as wide as the list, each row as tall as it asks.</summary>
    public static VerticalLayout Rows(float spacing, float padding = 0) => new()
    {
        Spacing = spacing,
        Padding = Padding.All(padding),
        ControlChildWidth = true,
        ControlChildHeight = true,
        ChildForceExpandWidth = true,
    };

    /// <summary>
    /// A row of a form: the caption on the left, and on the right the slot the row's control goes
    /// into (returned), spanning the rest of the row. Rows stack in a <see cref="Rows"/> column.
    /// </summary>
    public static Node LabelledRow(Node column, string name, string caption, float height = 52, float captionWidth = 180)
    {
        var row = column.Add(new Node(name + "Row"));
        row.LayoutElement = new LayoutElement { PreferredHeight = height, MinHeight = height };
        row.Add(Line(name + "Caption", caption, BodySize - 1, Text, minSize: 11))
            .Place(new(0, 1), new(0, 1), new(0, -4), new(captionWidth - 10, 40));
        var slot = row.Add(new Node(name + "Slot"));
        slot.AnchorMin = Vector2.Zero;
        slot.AnchorMax = Vector2.One;
        slot.OffsetMin = new(captionWidth, 0);
        slot.OffsetMax = Vector2.Zero;
        return slot;
    }

    /// <summary>A drop-down in the theme's colours: a dark well, a gold arrow, its caption at <paramref name="fontSize"/>.</summary>
    public static Dropdown Styled(Dropdown d, float fontSize)
    {
        d.Color = InputWell;
        d.Caption.Color = Text;
        d.Caption.FontSize = fontSize;
        d.Arrow.Color = Gold;
        d.ListColor = PanelInset;
        d.ItemColor = PanelInset;
        d.SelectedItemColor = ButtonQuiet;
        d.ItemTextColor = Text;
        return d;
    }

    /// <summary>Adds <paramref name="node"/> to the layout row <paramref name="row"/> at the size it asks for.</summary>
    public static T InRow<T>(Node row, T node, float width, float height) where T : Node
    {
        row.Add(node);
        node.LayoutElement = new LayoutElement { PreferredWidth = width, PreferredHeight = height };
        return node;
    }

    /// <summary>A tick box with its label in the theme's colours.</summary>
    public static Toggle Toggle(string name, string label)
    {
        var t = new Toggle(name);
        t.Background.Color = InputWell;
        t.Checkmark.Color = Gold;
        t.Label.Text = label;
        t.Label.Color = Text;
        t.Label.FontSize = SmallSize + 1;
        t.SizeDelta = new(170, 28);
        return t;
    }

    /// <summary>Spans its parent's width less <paramref name="left"/> and <paramref name="right"/>, its top edge <paramref name="top"/> below the parent's top edge (negative is down).</summary>
    public static T TopStrip<T>(T n, float top, float height, float left, float right) where T : Node
    {
        n.AnchorMin = new(0, 1);
        n.AnchorMax = new(1, 1);
        n.Pivot = new(0.5f, 1);
        n.OffsetMin = new(left, top - height);
        n.OffsetMax = new(-right, top);
        return n;
    }

    /// <summary>Spans its parent's width less <paramref name="left"/> and <paramref name="right"/>, its bottom edge <paramref name="bottom"/> above the parent's bottom edge.</summary>
    public static T BottomStrip<T>(T n, float bottom, float height, float left, float right) where T : Node
    {
        n.AnchorMin = new(0, 0);
        n.AnchorMax = new(1, 0);
        n.Pivot = new(0.5f, 0);
        n.OffsetMin = new(left, bottom);
        n.OffsetMax = new(-right, bottom + height);
        return n;
    }

    /// <summary>A small dark plate at a row's left with a number on it (copies of a card); returns the number.</summary>
    public static TextField CountBadge(Node row, float x, Vector2 size, Color plate, float fontSize)
    {
        var back = row.Add(new Image("numberback") { Color = plate, RaycastTarget = false })
            .Place(new(0, 0.5f), new(0, 0.5f), new(x, 0), size);
        return back.Add(Line("number", "", fontSize, Gold, HAlign.Center, true, 8)).Stretch();
    }

    /// <summary>
    /// A label of one line that shrinks its font to fit rather than overflow, down to <paramref name="minSize"/>;
    /// it shows the text as written (no tags) unless <paramref name="rich"/>.
    /// </summary>
    public static TextField Line(string name, string text, float size, Color color, HAlign align = HAlign.Left, bool bold = false, float minSize = 10,
        bool rich = false)
    {
        var label = Label(name, text, size, color, align, bold);
        label.Wrap = false;
        label.RichText = rich;
        label.AutoSizeMin = minSize;
        return label;
    }
}

/// <summary>
/// Shrinks its node, whole and about its pivot, while its parent is smaller than the node's own size
/// plus a margin; at full size otherwise. Dialogs built for a roomy window stay usable in a small one.
/// </summary>
public sealed class ShrinkToFit : Behaviour
{
    /// <summary>Space kept free on each side.</summary>
    public float Margin = 12;

    protected override void Update(float deltaTime)
    {
        if (Node.Parent is not { } parent) return;
        var room = parent.Rect.Size - new Vector2(2 * Margin);
        var size = Node.SizeDelta;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var k = Math.Min(1, Math.Min(room.X / size.X, room.Y / size.Y));
        Node.Scale = new Vector2(k, k);
    }
}

/// <summary>
/// Lays a grid of cards out as large as its parent's room allows, never larger than the cards are
/// built: it picks the number of columns that gives the largest cards (five across in a wide window,
/// fewer and more rows in a tall one), sizes the grid to them and shrinks it, whole, to fit. The grid
/// node sits centred in its parent.
/// </summary>
public sealed class CardGridFit : Behaviour
{
    /// <summary>The cards the grid makes room for; 0 counts the cards it holds now.</summary>
    public int Capacity;

    /// <summary>The most columns it may choose.</summary>
    public int MaxColumns = 5;

    protected override void Update(float deltaTime)
    {
        if (Node.Layout is not GridLayout grid || Node.Parent is not { } parent) return;
        var room = parent.Rect.Size;
        var count = Capacity > 0 ? Capacity : Node.Children.Count(c => c.ActiveSelf && !c.IsDestroyPending);
        if (room.X <= 0 || room.Y <= 0 || count == 0) return;
        var best = (Scale: -1f, Columns: 1, Size: Vector2.Zero);
        for (var cols = 1; cols <= Math.Min(MaxColumns, count); cols++)
        {
            var rows = (count + cols - 1) / cols;
            var size = new Vector2(cols * grid.CellSize.X + (cols - 1) * grid.CellSpacing.X + grid.Padding.Left + grid.Padding.Right,
                rows * grid.CellSize.Y + (rows - 1) * grid.CellSpacing.Y + grid.Padding.Top + grid.Padding.Bottom);
            var k = Math.Min(1, Math.Min(room.X / size.X, room.Y / size.Y));
            // Equal sizes: the wider grid, which leaves fewer cards on a last row.
            if (k >= best.Scale - 1e-4f) best = (k, cols, size);
        }
        grid.Columns = best.Columns;
        Node.SizeDelta = best.Size;
        Node.Scale = new Vector2(best.Scale, best.Scale);
    }
}
