namespace Lanes.Client.Cards;

/// <summary>
/// Builders of the full card view and of a card zoom panel. Each returns the behaviour object with
/// its widgets in place; the owning screen sets <c>DeckEditor</c>, <c>DraftScreen</c>, <c>Slot</c> or
/// <c>Zoomed</c> afterwards.
/// </summary>
public static class FullCardLayout
{
    /// <summary>Size of a full card view at scale 1.</summary>
    public static readonly Vector2 CardSize = new(200, 280);

    /// <summary>How much larger the cards of a zoom panel are, when the row has room.</summary>
    public const float ZoomScale = 1.25f;

    // Width the zoom's card row may take.
    private const float ZoomRowWidth = 980;

    /// <summary>The smallest area the zoom's column is laid out for; a smaller window draws it smaller.</summary>
    public static readonly Vector2 ZoomSize = new(1000, 720);
    private const float ZoomSpacing = 16;

    private static readonly Color TextBox = Color.FromBytes(44, 40, 34, 235);
    private static readonly Color PickMark = Color.FromBytes(255, 210, 90, 200);

    /// <summary>
    /// A full card view in <paramref name="parent"/>, centred at its anchors with the size
    /// <see cref="CardSize"/>; inside a layout group the group places and sizes it.
    /// </summary>
    public static FullCardView Card(Node parent, CardCatalogue catalogue, float scale = 1)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var root = parent.Add(new Image("draftcard2") { Color = Color.Clear })
            .Centered(0, 0, CardSize.X, CardSize.Y);
        root.LayoutElement = new LayoutElement { PreferredWidth = CardSize.X, PreferredHeight = CardSize.Y };

        var selection = root.Add(new Image("pulse") { Color = PickMark, RaycastTarget = false }).Stretch(-7, -7, -7, -7);
        selection.SetActive(false);
        var frame = CardFaceLayout.Frame(root, "frameimage", 6);
        var art = CardFaceLayout.Art(root, images).Stretch(12, 142, 12, 36);

        // The name leaves the corner to the cost badge.
        var name = root.Add(Theme.Line("cardname", "", 17, Theme.Text, HAlign.Center, true, 10, rich: true)).Stretch(36, 248, 12, 8);
        var subtype = root.Add(Theme.Line("subtype", "", 12, Theme.TextDim, HAlign.Center, minSize: 8, rich: true)).Stretch(30, 122, 30, 140);

        var rarity = root.Add(new Image("rarity") { Color = Theme.Accent, PreserveAspect = true, RaycastTarget = false })
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 124), new Vector2(16, 16));

        root.Add(new Image("textbox") { Color = TextBox, RaycastTarget = false }).Stretch(12, 30, 12, 160);
        var text = root.Add(new TextField("text") { FontSize = 13, Color = Theme.Text, Alignment = HAlign.Center, RaycastTarget = false })
            .Stretch(16, 34, 16, 162);
        text.AutoSizeMin = 8;

        var attack = Plate(root, images, "attackplate", "attack", true, new Vector2(0, 0), new Vector2(-2, -2));
        var health = Plate(root, images, "healthplate", "health", false, new Vector2(1, 0), new Vector2(2, -2));
        var cost = CardFaceLayout.CostBadge(root, 38, images);

        if (scale != 1)
        {
            CardFaceLayout.ScaleContent(root, scale);
            root.SizeDelta *= scale;
            root.LayoutElement = new LayoutElement { PreferredWidth = CardSize.X * scale, PreferredHeight = CardSize.Y * scale };
        }

        var view = root.AddBehaviour(new FullCardView
        {
            Catalogue = catalogue,
            SelectionMark = selection,
            FrameImage = frame,
            CardArt = art,
            CardName = name,
            Subtype = subtype,
            Rarity = rarity,
            Text = text,
            Attack = attack,
            Health = health,
            CostBadge = cost,
        });
        view.Hook();
        return view;
    }

    // A stat plate with its number; the plate is the number's parent, so the face rules show or hide both.
    private static TextField Plate(Node root, IImageResources? images, string plateName, string name, bool attack, Vector2 corner, Vector2 position)
    {
        var plate = CardFaceLayout.StatPlate(root, plateName, attack, corner, position, new Vector2(46, 46), images);
        var label = plate.Add(Theme.Label(name, "", 20, Theme.Text, HAlign.Center, true)).Stretch(0, 2, 0, 0);
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// A card zoom panel covering <paramref name="parent"/>: a shade, and centred on it a column of a
    /// row of <paramref name="slots"/> full card views (the upgrade chain), the reference buttons under
    /// them and the tips box, which takes the height of its tips and hides when there are none; with
    /// <paramref name="flavor"/>, the flavour line closes the box. The column fits a smaller window by
    /// being drawn smaller. Hidden until the first zoom; a click on the shade outside the cards closes it.
    /// </summary>
    public static CardZoom Zoom(Node parent, CardCatalogue catalogue, int slots, bool flavor)
    {
        var panel = parent.Add(new Image("fullcarddisplay") { Color = Theme.Shade }).Stretch();
        panel.PointerClick += e =>
        {
            if (e.Button == PointerButton.Left) panel.SetActive(false);
        };

        // The column's nodes take no pointer hits of their own, so a click beside the cards reaches the shade.
        var fit = panel.Add(new Node("zoomarea"));
        fit.AddBehaviour(new ScaleToFit { MinimumSize = ZoomSize }).Fit();
        // The column moves down so that what it shows stands in the middle of the window.
        var column = fit.Add(new Node("zoomcolumn")).Stretch();

        // The row is the slots' parent, the panel the row's: a click on a slot closes the panel.
        // A long chain gets smaller cards so that every slot fits.
        var scale = Math.Min(ZoomScale, (ZoomRowWidth / Math.Max(1, slots) - ZoomSpacing) / CardSize.X);
        var width = slots * (CardSize.X * scale + ZoomSpacing);
        var row = column.Add(new Node("carddisplay")
        {
            Layout = new HorizontalLayout
            {
                Spacing = ZoomSpacing,
                ChildAlignment = Alignment.MiddleCenter,
                ControlChildWidth = false,
                ControlChildHeight = false,
            },
        }).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(width, CardSize.Y * scale));
        var views = new List<FullCardView>();
        for (var i = 0; i < slots; i++)
        {
            var view = Card(row, catalogue, scale);
            view.Node.Name = "carddisplay" + i;
            view.Zoomed = true;
            view.ZoomPanel = panel;
            views.Add(view);
        }

        column.Add(Theme.Label("zoomhint", "Click a card to close", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(400, 26)).RaycastTarget = false;

        var belowRow = -40 - CardSize.Y * scale - 14;
        var references = column.Add(new Node("referenceContainer")
        {
            Layout = new HorizontalLayout { Spacing = 10, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false },
        }).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, belowRow), new Vector2(ZoomRowWidth, 40));
        references.SetActive(false);

        var tipsBox = column.Add(Theme.PanelNode("tipsbox", Theme.PanelInset))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, belowRow), new Vector2(900, 60));
        tipsBox.RaycastTarget = false;
        var tips = tipsBox.Add(new TextField("tipsfield") { FontSize = 17, Color = Theme.Text, RaycastTarget = false })
            .Stretch(14, flavor ? 40 : 10, 14, 10);
        tips.AutoSizeMin = 11;
        TextField? flavorLine = null;
        if (flavor)
        {
            flavorLine = tipsBox.Add(new TextField("flavordisplay") { FontSize = 15, Color = Theme.TextDim, RaycastTarget = false })
                .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(872, 28));
            flavorLine.AutoSizeMin = 10;
        }
        fit.AddBehaviour(new TipsBoxFit
        {
            Column = column,
            Box = tipsBox,
            Tips = tips,
            Flavor = flavorLine,
            References = references,
            Top = belowRow,
            MaxHeight = ZoomSize.Y + belowRow - 16,
        });

        panel.AddBehaviour(new Dismissable(() => panel.SetActive(false)));
        panel.SetActive(false);
        return new CardZoom
        {
            Catalogue = catalogue,
            FullCardDisplay = panel,
            Slots = views,
            TipsField = tips,
            FlavorDisplay = flavorLine,
            ReferenceContainer = references,
            ReferenceButtonPrefab = ReferenceButton,
        };
    }

    /// <summary>One reference button: a button with a text field inside.</summary>
    public static Button ReferenceButton(Node parent)
    {
        var b = parent.Add(Theme.ButtonNode("referenceButton", "", Theme.ButtonQuiet, Theme.Text, 15));
        b.SizeDelta = new Vector2(200, 40);
        b.LayoutElement = new LayoutElement { PreferredHeight = 40 };
        b.Label!.AutoSizeMin = 9;
        return b;
    }
}

/// <summary>
/// Keeps a zoom's tips box the height of what it holds, under the reference buttons when there are
/// some, and hidden when it holds nothing. It sits on the zoom's column, which stays active.
/// </summary>
public sealed class TipsBoxFit : Behaviour
{
    /// <summary>The column of cards, references and tips, moved so that it stands centred.</summary>
    public required Node Column { get; init; }

    public required Node Box { get; init; }
    public required TextField Tips { get; init; }
    public TextField? Flavor { get; init; }
    public required Node References { get; init; }

    /// <summary>Where the box starts under the card row, with no reference buttons.</summary>
    public float Top { get; init; }

    /// <summary>The tallest the box may grow; longer tips shrink their text.</summary>
    public float MaxHeight { get; init; }

    /// <summary>The flavour line's text when the card has no flavour.</summary>
    public const string NoFlavor = "Flavor:";

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        var flavour = Flavor != null && Flavor.Text.Trim().Length > 0 && Flavor.Text.Trim() != NoFlavor;
        var shown = Tips.Text.Trim().Length > 0 || flavour;
        if (Box.ActiveSelf != shown) Box.SetActive(shown);
        var top = References.ActiveSelf ? Top - 50 : Top;
        var bottom = References.ActiveSelf ? Top - 40 : Top + 14;
        if (shown)
        {
            var tipsHeight = Scene?.Measurer is { } measurer && Tips.Text.Length > 0 ? Tips.PreferredContentSize(measurer).Y : 0;
            var height = Math.Clamp(tipsHeight + 20 + (Flavor != null ? 32 : 0), 52, Math.Max(52, MaxHeight + top - Top));
            Box.AnchoredPosition = new Vector2(0, top);
            Box.SizeDelta = new Vector2(Box.SizeDelta.X, height);
            bottom = top - height;
        }
        var free = Column.Parent is { } area ? area.SizeDelta.Y + bottom : 0;
        Column.AnchoredPosition = new Vector2(0, -Math.Max(0, free / 2));
    }
}
