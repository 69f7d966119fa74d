using System.Numerics;
using Lanes.Client.Platform;
using Lanes.Client.Presentation;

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

    // Width the zoom's card row may take beside the reference buttons.
    private const float ZoomRowWidth = 980;
    private const float ZoomSpacing = 16;

    private static readonly Color CardBody = Color.FromBytes(28, 26, 24);
    private static readonly Color TextBox = Color.FromBytes(44, 40, 34, 235);
    private static readonly Color AttackPlate = Color.FromBytes(170, 60, 40);
    private static readonly Color HealthPlate = Color.FromBytes(60, 130, 60);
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
        var frame = root.Add(new Image("frameimage") { Color = Theme.PanelEdge, RaycastTarget = false }).Stretch();
        root.Add(new Image("body") { Color = CardBody, RaycastTarget = false }).Stretch(6, 6, 6, 6);

        var art = root.Add(new Image("cardart") { Color = Theme.PanelInset, RaycastTarget = false }).Stretch(12, 142, 12, 36);
        Theme.SetPicture(art, images, CardFaces.PlaceholderArt, Theme.PanelInset);

        var name = root.Add(Theme.Label("cardname", "", 17, Theme.Text, HAlign.Center, true)).Stretch(12, 248, 12, 8);
        name.Wrap = false;
        name.AutoSizeMin = 10;

        var subtype = root.Add(Theme.Label("subtype", "", 12, Theme.TextDim, HAlign.Center)).Stretch(30, 122, 30, 140);
        subtype.Wrap = false;
        subtype.AutoSizeMin = 8;

        var rarity = root.Add(new Image("rarity") { Color = Theme.Accent, PreserveAspect = true, RaycastTarget = false })
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 124), new Vector2(16, 16));

        root.Add(new Image("textbox") { Color = TextBox, RaycastTarget = false }).Stretch(12, 30, 12, 160);
        var text = root.Add(new TextField("text") { FontSize = 13, Color = Theme.Text, Alignment = HAlign.Center, RaycastTarget = false })
            .Stretch(16, 34, 16, 162);
        text.AutoSizeMin = 8;

        var attack = Plate(root, images, "attackplate", "attack", AttackPlate, "ui/plate_attack", new Vector2(0, 0), new Vector2(4, 4));
        var health = Plate(root, images, "healthplate", "health", HealthPlate, "ui/plate_health", new Vector2(1, 0), new Vector2(-4, 4));

        if (scale != 1)
        {
            ScaleContent(root, scale);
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
        });
        view.Hook();
        return view;
    }

    // A stat plate with its number; the plate is the number's parent, so the face rules show or hide both.
    private static TextField Plate(Node root, IImageResources? images, string plateName, string name, Color fill, string picture,
        Vector2 corner, Vector2 position)
    {
        var plate = root.Add(new Image(plateName) { Color = fill, RaycastTarget = false })
            .Place(corner, corner, position, new Vector2(38, 34));
        var sprite = images?.Load(picture);
        if (sprite != null)
        {
            plate.Sprite = sprite;
            plate.Color = Color.White;
        }
        var label = plate.Add(Theme.Label(name, "", 19, Theme.Text, HAlign.Center, true)).Stretch();
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// A card zoom panel covering <paramref name="parent"/>: a shade, a row of <paramref name="slots"/>
    /// full card views (the upgrade chain), the tips below them, the reference buttons at the side and,
    /// with <paramref name="flavor"/>, the flavour line. Hidden until the first zoom. A click on the
    /// shade outside the cards closes it too.
    /// </summary>
    public static CardZoom Zoom(Node parent, CardCatalogue catalogue, int slots, bool flavor)
    {
        var panel = parent.Add(new Image("fullcarddisplay") { Color = Theme.Shade }).Stretch();
        panel.PointerClick += e =>
        {
            if (e.Button == PointerButton.Left) panel.SetActive(false);
        };

        // The row is the slots' parent, the panel the row's: a click on a slot closes the panel two levels up.
        // A long chain gets smaller cards so that every slot fits beside the references.
        var scale = Math.Min(ZoomScale, (ZoomRowWidth / Math.Max(1, slots) - ZoomSpacing) / CardSize.X);
        var width = slots * (CardSize.X * scale + ZoomSpacing);
        var row = panel.Add(new Node("carddisplay")
        {
            Layout = new HorizontalLayout
            {
                Spacing = ZoomSpacing,
                ChildAlignment = Alignment.MiddleCenter,
                ControlChildWidth = false,
                ControlChildHeight = false,
            },
        }).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-110, -40), new Vector2(width, CardSize.Y * scale));
        var views = new List<FullCardView>();
        for (var i = 0; i < slots; i++)
        {
            var view = Card(row, catalogue, scale);
            view.Node.Name = "carddisplay" + i;
            view.Zoomed = true;
            view.ZoomPanel = panel;
            views.Add(view);
        }

        panel.Add(Theme.Label("zoomhint", "Click a card to close", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-110, -8), new Vector2(400, 26)).RaycastTarget = false;

        var tipsBox = panel.Add(Theme.PanelNode("tipsbox", Theme.PanelInset))
            .Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-110, 30), new Vector2(900, 230));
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

        var references = panel.Add(new Node("referenceContainer")
        {
            Layout = new VerticalLayout { Spacing = 8, ChildForceExpandWidth = true, ControlChildHeight = false },
        }).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -40), new Vector2(220, 420));
        references.SetActive(false);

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

    // Enlarges a view's widgets in place rather than by a draw scale, so its text is set at the larger size.
    private static void ScaleContent(Node node, float k)
    {
        foreach (var child in node.Children)
        {
            child.AnchoredPosition *= k;
            child.SizeDelta *= k;
            if (child is TextField t)
            {
                t.FontSize *= k;
                t.AutoSizeMin *= k;
            }
            ScaleContent(child, k);
        }
    }
}
