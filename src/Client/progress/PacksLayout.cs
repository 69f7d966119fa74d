using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Progress;

/// <summary>
/// Builds the packs screen: a shelf with one button per kind of pack, and over it the panel that
/// lays out what came out of an opened pack.
/// </summary>
public static class PacksLayout
{
    private const float TopBar = 84;

    /// <summary>Space between the items of an opened pack.</summary>
    public const float ItemSpacing = 26;


    /// <summary>Size of a pack button.</summary>
    public static readonly Vector2 PackSize = new(190, 300);

    /// <summary>
    /// Builds the screen into <paramref name="parent"/> and makes it the packs screen of <paramref name="progress"/>;
    /// the cards of an opened pack come from <paramref name="catalogue"/>.
    /// </summary>
    public static PacksScreen Build(Node parent, ProgressController progress, CardCatalogue catalogue, IImageResources? images)
    {
        var screen = parent.Add(new Node("PacksScreen") { Surface = new DrawingSurface() }).Stretch();
        var backdrop = screen.Add(new Image("PacksBackground") { RaycastTarget = true }).Stretch();
        Theme.SetPicture(backdrop, images, Theme.LobbyBackground, Theme.Table);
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
        var open = screen.Add(new Node("PackOpenDisplay")).Stretch();
        open.Add(new Image("PackOpenShade") { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        var panel = open.Add(Theme.PanelNode("PackOpenPanel")).Centered(0, -10, 1120, 500);
        panel.Add(Theme.Label("PackOpenTitle", "Your new cards and items", Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -14), new(800, 40));
        // A pack holds five cards at most, so one centred row shows them all; a longer list wraps.
        var contents = new PackContentsLayout();
        var items = panel.Add(new Node("PackOpenField") { Layout = contents.OneRow }).Stretch(20, 80, 20, 70);
        items.AddBehaviour(contents);
        var done = panel.Add(Theme.ButtonNode("PackOpenClose", "Done", Theme.Accent, Theme.TextOnAccent, Theme.BodySize))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(200, 48));
        open.SetActive(false);

        var view = screen.AddBehaviour(new PacksScreen
        {
            PackField = field,
            NoPacks = none,
            BackButton = back,
            CloseButton = done,
            OpenDisplay = open,
            OpenField = items,
            PackButtonPrefab = shelf => PackButton(shelf, progress),
            CardInPackPrefab = slot => CardViewLayout.HandCard(slot, catalogue),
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
        var title = button.Add(Theme.Label("PackTitle", "", Theme.BodySize, Theme.Text, HAlign.Center, true))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 30), new(180, 30));
        title.Wrap = false;
        title.AutoSizeMin = 12;
        button.Add(Theme.Label("PackOpenHint", "Click to open", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 8), new(180, 22));
        var badge = button.Add(new Image("PackCountBadge") { Color = Theme.Accent, RaycastTarget = false })
            .Place(new(1, 1), new(0.5f, 0.5f), new(-14, -14), new(44, 44));
        var number = badge.Add(Theme.Label("PackCount", "", Theme.BodySize, Theme.TextOnAccent, HAlign.Center, true)).Stretch();
        number.Wrap = false;
        number.AutoSizeMin = 10;
        var view = button.AddBehaviour(new PackButton { Progress = progress, CountText = number, Title = title, Picture = picture });
        button.Clicked += view.Click;
        return view;
    }

    /// <summary>One item of an opened pack that is not a card, the size of a card.</summary>
    public static PackItem Item(Node parent)
    {
        var root = parent.Add(Theme.PanelNode("ObjectInPack", Theme.PanelInset)).Centered(0, 0, CardViewLayout.HandCardSize.X, CardViewLayout.HandCardSize.Y);
        root.RaycastTarget = false;
        var image = root.Add(new Image("ObjectImage") { Color = Theme.Accent, PreserveAspect = true, RaycastTarget = false })
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -12), new(96, 96));
        var text = root.Add(Theme.Label("ObjectText", "", Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 28), new(110, 32));
        text.Wrap = false;
        text.AutoSizeMin = 12;
        var caption = root.Add(Theme.Label("ObjectCaption", "", Theme.SmallSize - 2, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 8), new(110, 22));
        caption.Wrap = false;
        caption.AutoSizeMin = 9;
        return root.AddBehaviour(new PackItem { Image = image, Text = text, Caption = caption });
    }
}

/// <summary>Lays the contents of an opened pack out in one centred row while they fit, in rows when they do not.</summary>
internal sealed class PackContentsLayout : Behaviour
{
    public readonly LayoutGroup OneRow = new HorizontalLayout
    {
        Spacing = PacksLayout.ItemSpacing,
        ChildAlignment = Alignment.MiddleCenter,
        ControlChildWidth = false,
        ControlChildHeight = false,
    };

    public readonly LayoutGroup Rows = new GridLayout
    {
        CellSize = CardViewLayout.HandCardSize,
        CellSpacing = new(PacksLayout.ItemSpacing, 20),
    };

    protected override void Update(float deltaTime)
    {
        var count = Node.Children.Count(c => c.ActiveSelf && !c.IsDestroyPending);
        var fits = count * (CardViewLayout.HandCardSize.X + PacksLayout.ItemSpacing) <= Node.Rect.Width;
        var wanted = fits ? OneRow : Rows;
        if (Node.Layout != wanted) Node.Layout = wanted;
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

    protected override void Update(float deltaTime)
    {
        var any = PackField.Children.Any(c => c.ActiveSelf && !c.IsDestroyPending);
        NoPacks.SetActive(!any);
    }
}
