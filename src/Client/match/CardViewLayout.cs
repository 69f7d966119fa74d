using Lanes.Client.Cards;

namespace Lanes.Client.Match;

/// <summary>
/// Builders of the match table's card views and small templates. Each returns the view's behaviour
/// with its widgets in place; "instantiate into container" is one call.
/// </summary>
public static class CardViewLayout
{
    /// <summary>Size of a hand view.</summary>
    public static readonly Vector2 HandCardSize = new(120, 168);

    /// <summary>Size of a board view.</summary>
    public static readonly Vector2 BoardCardSize = new(132, 156);

    /// <summary>The soft halo behind a glowing card, tinted with the glow's colour.</summary>
    public const string GlowPicture = "ui/glow";

    /// <summary>The plain colour a frame shows when its picture is not installed: the faction's accent.</summary>
    public static Color FrameFallback(string path) => Cards.CardFaces.FrameFallback(path);

    /// <summary>
    /// A hand view in <paramref name="parent"/>. A view outside a match table reads catalogue cards
    /// from <paramref name="catalogue"/>; a table's views read its host's. <paramref name="scale"/>
    /// enlarges the whole face, its texts set at the larger size, for the views that show the rules.
    /// </summary>
    public static CardInHand HandCard(Node parent, CardCatalogue? catalogue = null, float scale = 1)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var root = parent.Add(new Image("cardinhand") { Color = Color.Clear, Surface = new DrawingSurface() })
            .Centered(0, 0, HandCardSize.X, HandCardSize.Y);

        var glow = Glow(root, images, "pulse", 12);
        var frame = CardFaceLayout.Frame(root, "frame", 5);
        var art = CardFaceLayout.Art(root, images).Stretch(8, 76, 8, 25);
        // The name leaves the corner to the cost badge.
        var name = root.Add(Theme.Line("cardname", "", 13, Theme.Text, HAlign.Center, true, 8, rich: true)).Stretch(24, 145, 6, 4);
        var subtype = root.Add(Theme.Line("subtype", "", 9, Theme.TextDim, HAlign.Center, minSize: 7, rich: true)).Stretch(8, 63, 8, 92);
        var text = root.Add(new TextField("text") { FontSize = 10, Color = Theme.Text, Alignment = HAlign.Center, VerticalAlignment = VAlign.Middle })
            .Stretch(9, 22, 9, 107);
        text.AutoSizeMin = 7.5f;

        var plate = root.Add(new Node("spellplate")).Stretch(0, 0, 0, 138);
        var (attack, health) = Stats(plate, 32, 15, images);
        var cost = CardFaceLayout.CostBadge(root, 26, images);

        var count = root.Add(new Image("numberofcards") { Color = Theme.Accent, RaycastTarget = false })
            .Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-8, -8), new Vector2(28, 28));
        var countText = count.Add(Theme.Label("count", "", 14, Theme.TextOnAccent, HAlign.Center, true)).Stretch();
        count.SetActive(false);

        if (scale != 1)
        {
            CardFaceLayout.ScaleContent(root, scale);
            root.SizeDelta *= scale;
        }

        var tooltip = new TooltipTrigger();
        var view = root.AddBehaviour(new CardInHand
        {
            OurCanvas = root.Surface!,
            Catalogue = catalogue,
            Frame = frame,
            CardArt = art,
            CardName = name,
            Subtype = subtype,
            Text = text,
            SpellPlate = plate,
            Attack = attack,
            Health = health,
            CostBadge = cost,
            NumberOfCards = count,
            NumberOfCardsText = countText,
            OurTooltip = tooltip,
        });
        root.AddBehaviour(new Pulse { View = view, Image = glow });
        root.AddBehaviour(tooltip);
        view.Hook();
        return view;
    }

    /// <summary>A board view in a lane area.</summary>
    public static CardOnBoard BoardCard(Node parent)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var root = parent.Add(new Image("cardinplay") { Color = Color.Clear, Surface = new DrawingSurface() })
            .Centered(0, 0, BoardCardSize.X, BoardCardSize.Y);
        var glow = Glow(root, images, "highlightimage", 12);
        var mark = Glow(root, images, "mark", 14);
        var frame = CardFaceLayout.Frame(root, "frame", 5);
        var art = CardFaceLayout.Art(root, images).Stretch(8, 50, 8, 25);
        var name = root.Add(Theme.Line("cardname", "", 13, Theme.Text, HAlign.Center, true, 8, rich: true)).Stretch(24, 133, 6, 4);
        var keywords = root.Add(new Node("keywords")
        {
            Layout = new HorizontalLayout { Spacing = 3, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false },
        }).Stretch(30, 26, 30, 108);
        var (attack, health) = Stats(root, 34, 16, images);
        var cost = CardFaceLayout.CostBadge(root, 22, images);
        // The mark of a creature that cannot battle yet sits in the top right corner, clear of the cost.
        var sickness = root.Add(new Image("SS") { Color = Color.FromBytes(90, 90, 110, 220), RaycastTarget = false })
            .Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-12, -34), new Vector2(24, 24));
        var ssSprite = images?.Load("ui/ss_mark");
        if (ssSprite != null)
        {
            sickness.Sprite = ssSprite;
            sickness.Color = Color.White;
        }
        else
        {
            sickness.Add(Theme.Label("sstext", "zZ", 11, Theme.Text, HAlign.Center, true)).Stretch();
        }
        sickness.SetActive(false);

        // The ability panel reaches over the lanes above; its own surface keeps it drawn and clicked on top.
        var choices = root.Add(Theme.PanelNode("choices"))
            .Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(200, 110));
        choices.Surface = new DrawingSurface { OverrideSorting = true, SortingOrder = 50 };
        var choicesContent = choices.Add(new Node("choicescontent")
        {
            Layout = new VerticalLayout { Spacing = 4, Padding = Padding.All(6), ChildForceExpandWidth = true },
        }).Stretch();
        choices.AddBehaviour(new Dismissable(() => choices.SetActive(false)));
        choices.SetActive(false);

        // The drop target sits on the card, so its mark element is the card's own.
        var drop = root.Add(new Image("dropzone") { Color = Color.Clear }).Stretch();
        drop.AddBehaviour(new DropZone { IsCard = true }).Hook();

        var targetMark = root.AddBehaviour(new Highlight { Overlay = mark });
        targetMark.Hook(root, false);
        var tooltip = new TooltipTrigger();
        var view = root.AddBehaviour(new CardOnBoard
        {
            OurCanvas = root.Surface!,
            HighlightImage = glow,
            Frame = frame,
            CardArt = art,
            CardName = name,
            KeywordIconLocation = keywords,
            Attack = attack,
            Health = health,
            CostBadge = cost,
            SicknessMark = sickness,
            Choices = choices,
            ChoicesContent = choicesContent,
            ChoicesPrefab = ChoiceButton,
            KeywordIcon = KeywordIcon,
            TargetMark = targetMark,
            OurTooltip = tooltip,
        });
        root.AddBehaviour(tooltip);
        view.Hook();
        return view;
    }

    // The attack and health numbers on their plates, which are <paramref name="plate"/> square and sit
    // over the bottom corners of <paramref name="parent"/>.
    private static (TextField Attack, TextField Health) Stats(Node parent, float plate, float fontSize, IImageResources? images)
    {
        var size = new Vector2(plate, plate);
        CardFaceLayout.StatPlate(parent, "attackplate", true, Vector2.Zero, new Vector2(-3, -3), size, images);
        CardFaceLayout.StatPlate(parent, "healthplate", false, new Vector2(1, 0), new Vector2(3, -3), size, images);
        var attack = parent.Add(Theme.Label("attack", "", fontSize, Theme.Text, HAlign.Center, true))
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(-3, -2), new Vector2(plate, plate - 2));
        var health = parent.Add(Theme.Label("health", "", fontSize, Theme.Text, HAlign.Center, true))
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(3, -2), new Vector2(plate, plate - 2));
        return (attack, health);
    }

    /// <summary>
    /// A soft halo around <paramref name="card"/>, reaching <paramref name="reach"/> beyond its edges;
    /// clear until its behaviour tints it. Without the installed picture it is a plain band.
    /// </summary>
    internal static Image Glow(Node card, IImageResources? images, string name, float reach)
    {
        var picture = images?.Load(GlowPicture);
        var inset = picture != null ? -reach : -reach / 2;
        return card.Add(new Image(name) { Color = Color.Clear, RaycastTarget = false, Sprite = picture }).Stretch(inset, inset, inset, inset);
    }

    /// <summary>One ability choice button of <paramref name="creature"/>.</summary>
    public static AbilityChoice ChoiceButton(Node parent, CardOnBoard creature)
    {
        var b = parent.Add(Theme.ButtonNode("choice", "", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize));
        b.LayoutElement = new LayoutElement { PreferredHeight = 28 };
        var script = b.AddBehaviour(new AbilityChoice { ButtonText = b.Label!, Creature = creature });
        b.Clicked += script.OnClick;
        return script;
    }

    /// <summary>One keyword icon: a picture with a number inside.</summary>
    public static (Image Icon, TextField Text) KeywordIcon(Node parent)
    {
        var icon = parent.Add(new Image("keywordicon") { Color = Theme.ButtonQuiet, RaycastTarget = false });
        icon.SizeDelta = new Vector2(20, 20);
        var text = icon.Add(Theme.Label("value", "", 11, Theme.Text, HAlign.Center, true)).Stretch();
        return (icon, text);
    }

    /// <summary>One arrow: its pivot is the starting end, its picture runs along its width, with a head at the far end.</summary>
    public static Arrow Arrow(Node parent)
    {
        var root = parent.Add(new Node("arrow"))
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 12));
        // The installed arrow is white with its head drawn in, so it takes the tint; without it a bar and a head stand in.
        var picture = parent.Scene?.Get<IImageResources>()?.Load("ui/arrow");
        var shaft = root.Add(new Image("arrowImage") { Color = Color.FromBytes(255, 196, 40, 235), RaycastTarget = false, Sprite = picture })
            .Stretch(0, 0, picture == null ? 10 : 0, 0);
        if (picture == null)
        {
            root.Add(new Image("arrowhead") { Color = Color.FromBytes(255, 160, 20, 255), RaycastTarget = false })
                .Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(22, 24));
        }
        else
        {
            root.SizeDelta = new Vector2(0, 24);
        }
        return root.AddBehaviour(new Arrow { ArrowImage = shaft });
    }

    /// <summary>One log entry.</summary>
    public static LogEntry LogEntry(Node parent)
    {
        var text = parent.Add(new TextField("logentry")
        {
            FontSize = 14,
            Color = Theme.Text,
            Wrap = true,
            RaycastTarget = true,
            Fit = ContentFit.Height,
        });
        text.LayoutElement = new LayoutElement { FlexibleWidth = 1 };
        var tooltip = new TooltipTrigger();
        var entry = text.AddBehaviour(new LogEntry { LinkTextField = text, Tooltip = tooltip });
        text.AddBehaviour(tooltip);
        entry.Hook();
        return entry;
    }
}
