using Lanes.Client.Cards;
using Lanes.Client.Match;

namespace Lanes.Client.Progress;

/// <summary>
/// Builds the packs screen: a shelf with one button per kind of pack, and over it the panel that
/// lays out what came out of an opened pack.
/// </summary>
public static class PacksLayout
{
    private const float TopBar = 84;

    /// <summary>Space between the items of an opened pack.</summary>
    public const float ItemSpacing = 22;

    /// <summary>How much larger than in the hand an opened pack shows its cards.</summary>
    public const float RevealScale = 1.65f;

    /// <summary>One item of an opened pack with its caption under it.</summary>
    public static readonly Vector2 RevealSize = new(CardViewLayout.HandCardSize.X * RevealScale, CardViewLayout.HandCardSize.Y * RevealScale + 30);


    /// <summary>Size of a pack button.</summary>
    public static readonly Vector2 PackSize = new(190, 300);

    /// <summary>
    /// Builds the screen into <paramref name="parent"/> and makes it the packs screen of <paramref name="progress"/>;
    /// the cards of an opened pack come from <paramref name="catalogue"/>.
    /// </summary>
    public static PacksScreen Build(Node parent, ProgressController progress, CardCatalogue catalogue, IImageResources? images)
    {
        var screen = Theme.Screen(parent, "PacksScreen", images);
        var back = RewardsLayout.TopBar(screen, "Packs", "Click a pack to open it.");

        var shelf = screen.Add(Theme.PanelNode("PackShelf"));
        shelf.AnchorMin = new(0, 0);
        shelf.AnchorMax = new(1, 1);
        shelf.OffsetMin = new(40, 40);
        shelf.OffsetMax = new(-40, -(TopBar + 30));
        shelf.Add(Theme.Label("PackShelfHeading", "Your packs", Theme.HeadingSize - 2, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(20, -10), new(400, 36));
        var none = shelf.Add(Theme.Label("NoPacks", "You have no packs to open. Levels and achievements bring more.",
            Theme.BodySize, Theme.TextDim, HAlign.Center));
        none.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 60));
        var field = shelf.Add(new Node("PackField")
        {
            Layout = new HorizontalLayout
            {
                Spacing = 36,
                ChildAlignment = Alignment.MiddleCenter,
                ControlChildWidth = false,
                ControlChildHeight = false,
            },
        }).Stretch(20, 20, 20, 60);

        // ----- The opened pack, over the shelf -----
        var (open, panel) = Theme.Overlay(screen, "PackOpenDisplay", 1180, 640, "Your new cards and items");
        // The items lie in one row while they fit, in rows when they do not, as large as the room allows.
        var room = panel.Add(new Node("PackOpenRoom")).Stretch(20, 84, 20, 64);
        var items = room.Add(new Node("PackOpenField")
        {
            Layout = new GridLayout { CellSize = RevealSize, CellSpacing = new(ItemSpacing, 16) },
        }).Centered(0, 0, RevealSize.X, RevealSize.Y);
        items.AddBehaviour(new CardGridFit { MaxColumns = 6 });
        var buttons = panel.Add(new Node("PackOpenButtons")
        {
            Layout = new HorizontalLayout { Spacing = 16, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true },
        });
        Theme.BottomStrip(buttons, 18, 48, 20, 20);
        var revealAll = Wide(buttons, Theme.ButtonNode("PackRevealAll", "Reveal all", Theme.ButtonQuiet, Theme.Text, Theme.BodySize));
        var done = Wide(buttons, Theme.ButtonNode("PackOpenClose", "Done", Theme.Accent, Theme.TextOnAccent, Theme.BodySize));
        var opening = open.AddBehaviour(new PackOpening { RevealAllButton = revealAll });
        revealAll.Clicked += opening.RevealAll;

        var view = screen.AddBehaviour(new PacksScreen
        {
            PackField = field,
            NoPacks = none,
            BackButton = back,
            CloseButton = done,
            OpenDisplay = open,
            OpenField = items,
            Opening = opening,
            RevealPrefab = Reveal,
            PackButtonPrefab = shelf => PackButton(shelf, progress),
            CardInPackPrefab = slot => PackCard(slot, catalogue),
            PackItemPrefab = Item,
        });
        progress.Packs = view;
        back.Clicked += () => progress.Screens.SwitchFocus("Main");
        done.Clicked += progress.ClosePack;
        open.AddBehaviour(new Dismissable(progress.ClosePack));
        return view;
    }

    /// <summary>One pack button: the pack's picture, its name and how many are left.</summary>
    public static PackButton PackButton(Node parent, ProgressController progress)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var button = parent.Add(new Button("PackButton") { Color = Theme.PanelInset });
        button.SizeDelta = PackSize;
        var picture = button.Add(new Image("PackPicture") { Color = Theme.Accent, PreserveAspect = true, RaycastTarget = false })
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -10), new(160, 224));
        Theme.SetPicture(picture, images, "Sprites/pack2", Theme.Accent);
        var title = button.Add(Theme.Line("PackTitle", "", Theme.BodySize, Theme.Text, HAlign.Center, true, 12, rich: true))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 30), new(180, 30));
        var hint = button.Add(Theme.Line("PackOpenHint", "Click to open", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 8), new(180, 22));
        var badge = button.Add(new Image("PackCountBadge") { Color = Theme.Accent, RaycastTarget = false })
            .Place(new(1, 1), new(0.5f, 0.5f), new(-14, -14), new(44, 44));
        var number = badge.Add(Theme.Line("PackCount", "", Theme.BodySize, Theme.TextOnAccent, HAlign.Center, true, rich: true)).Stretch();
        var view = button.AddBehaviour(new PackButton { Progress = progress, CountText = number, Title = title, Picture = picture, Hint = hint });
        button.Clicked += view.Click;
        return view;
    }

    /// <summary>
    /// The place of one item of an opened pack: the card's back until it turns, the item's view
    /// (built into the face, at the size of a hand card, shown larger), its rarity under it and the
    /// mark of a card new to the collection.
    /// </summary>
    public static PackReveal Reveal(Node parent)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var slot = parent.Add(new Node("PackReveal"));
        slot.SizeDelta = RevealSize;
        var cardSize = CardViewLayout.HandCardSize * RevealScale;
        var flip = slot.Add(new Node("PackRevealCard")).Place(new(0.5f, 1), new(0.5f, 1), Vector2.Zero, cardSize);
        var face = flip.Add(new Node("PackRevealFace")).Centered(0, 0, CardViewLayout.HandCardSize.X, CardViewLayout.HandCardSize.Y);
        face.Scale = new Vector2(RevealScale, RevealScale);
        var back = flip.Add(new Image("PackRevealBack") { RaycastTarget = true }).Stretch();
        Theme.SetPicture(back, images, "ui/card_back_small", Theme.PanelEdge);
        var rarity = slot.Add(Theme.Line("PackRevealRarity", "", Theme.SmallSize, Theme.TextDim, HAlign.Center, true, 10));
        Theme.BottomStrip(rarity, 0, 26, 0, 0);
        // Over the card's upper corner, clear of its name.
        var mark = slot.Add(new Image("PackRevealNew") { Color = Theme.Gold, RaycastTarget = false })
            .Place(new(1, 1), new(0.7f, 0.1f), new(0, 0), new(58, 26));
        mark.Rotation = -12;
        mark.Add(Theme.Line("PackRevealNewText", "New", Theme.SmallSize, Theme.TextOnAccent, HAlign.Center, true)).Stretch();
        return slot.AddBehaviour(new PackReveal { Flip = flip, Face = face, Back = back, Rarity = rarity, NewMark = mark });
    }

    /// <summary>A card of an opened pack: the hand's card view, its copies shown as "×2" under its foot, clear of the name.</summary>
    private static CardInHand PackCard(Node parent, CardCatalogue catalogue)
    {
        var view = CardViewLayout.HandCard(parent, catalogue);
        view.NumberOfCards.Place(new(0.5f, 0), new(0.5f, 0.5f), new(0, 2), new(34, 20));
        view.NumberOfCardsText.FontSize = 12;
        return view;
    }

    private static Button Wide(Node row, Button b) => Theme.InRow(row, b, 200, 48);

    /// <summary>One item of an opened pack that is not a card, the size of a card.</summary>
    public static PackItem Item(Node parent)
    {
        var root = parent.Add(Theme.PanelNode("ObjectInPack", Theme.PanelInset)).Centered(0, 0, CardViewLayout.HandCardSize.X, CardViewLayout.HandCardSize.Y);
        root.RaycastTarget = false;
        var image = root.Add(new Image("ObjectImage") { Color = Theme.Accent, PreserveAspect = true, RaycastTarget = false })
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -12), new(96, 96));
        var text = root.Add(Theme.Line("ObjectText", "", Theme.HeadingSize, Theme.Gold, HAlign.Center, true, 12, rich: true))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 28), new(110, 32));
        var caption = root.Add(Theme.Line("ObjectCaption", "", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center, minSize: 9, rich: true))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 8), new(110, 22));
        return root.AddBehaviour(new PackItem { Image = image, Text = text, Caption = caption });
    }
}

/// <summary>The packs screen: one button per kind of pack, the panel of an opened pack; says so when there is no pack to open.</summary>
public sealed class PacksScreen : Behaviour
{
    /// <summary>Where the pack buttons go.</summary>
    public required Node PackField { get; init; }

    public required TextField NoPacks { get; init; }
    public required Button BackButton { get; init; }
    public required Button CloseButton { get; init; }

    /// <summary>The panel that shows an opened pack.</summary>
    public required Node OpenDisplay { get; init; }

    /// <summary>Where the items of an opened pack go.</summary>
    public required Node OpenField { get; init; }

    /// <summary>One pack button.</summary>
    public required Func<Node, PackButton> PackButtonPrefab { get; init; }

    /// <summary>A card of an opened pack.</summary>
    public required Func<Node, CardInHand> CardInPackPrefab { get; init; }

    /// <summary>An item of an opened pack that is not a card.</summary>
    public required Func<Node, PackItem> PackItemPrefab { get; init; }

    /// <summary>Turns the items of an opened pack over one by one.</summary>
    public required PackOpening Opening { get; init; }

    /// <summary>The face-down place of one item of an opened pack; the item's view goes into its face.</summary>
    public required Func<Node, PackReveal> RevealPrefab { get; init; }

    protected override void Update(float deltaTime)
    {
        var any = PackField.Children.Any(c => c.ActiveSelf && !c.IsDestroyPending);
        NoPacks.SetActive(!any);
    }
}
