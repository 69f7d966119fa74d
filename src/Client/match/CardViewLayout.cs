using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Platform;
using Lanes.Client.Presentation;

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

    /// <summary>Placeholder art installed with the client, shown until the downloaded art arrives.</summary>
    public const string PlaceholderArt = Cards.CardFaces.PlaceholderArt;

    private static readonly Color CardBody = Color.FromBytes(28, 26, 24);
    private static readonly Color AttackPlate = Color.FromBytes(170, 60, 40);
    private static readonly Color HealthPlate = Color.FromBytes(60, 130, 60);

    /// <summary>The plain colour a frame shows when its picture is not installed: the faction's accent.</summary>
    public static Color FrameFallback(string path) => Cards.CardFaces.FrameFallback(path);

    /// <summary>
    /// A hand view in <paramref name="parent"/>. A view outside a match table reads catalogue cards
    /// from <paramref name="catalogue"/>; a table's views read its host's.
    /// </summary>
    public static CardInHand HandCard(Node parent, CardCatalogue? catalogue = null)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var root = parent.Add(new Image("cardinhand") { Color = Color.Clear, Surface = new DrawingSurface() })
            .Centered(0, 0, HandCardSize.X, HandCardSize.Y);

        var glow = root.Add(new Image("pulse") { Color = Color.Clear, RaycastTarget = false }).Stretch(-6, -6, -6, -6);
        var frame = root.Add(new Image("frame") { Color = Theme.PanelEdge, RaycastTarget = false }).Stretch();
        root.Add(new Image("body") { Color = CardBody, RaycastTarget = false }).Stretch(5, 5, 5, 5);
        var art = root.Add(new Image("cardart") { Color = Theme.PanelInset, RaycastTarget = false }).Stretch(8, 72, 8, 26);
        Theme.SetPicture(art, images, PlaceholderArt, Theme.PanelInset);
        var name = root.Add(Theme.Label("cardname", "", 13, Theme.Text, HAlign.Center, true)).Stretch(6, 146, 6, 4);
        name.Wrap = false;
        name.AutoSizeMin = 8;
        var subtype = root.Add(Theme.Label("subtype", "", 10, Theme.TextDim, HAlign.Center)).Stretch(8, 58, 8, 96);
        subtype.Wrap = false;
        var text = root.Add(new TextField("text") { FontSize = 10, Color = Theme.Text, Alignment = HAlign.Center }).Stretch(8, 30, 8, 110);
        text.AutoSizeMin = 7;

        var plate = root.Add(new Node("spellplate")).Stretch(4, 4, 4, 140);
        Plate(plate.Add(new Image("attackplate") { Color = AttackPlate, RaycastTarget = false }), images, "ui/plate_attack")
            .Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30));
        Plate(plate.Add(new Image("healthplate") { Color = HealthPlate, RaycastTarget = false }), images, "ui/plate_health")
            .Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(30, 30));
        var attack = plate.Add(Theme.Label("attack", "", 15, Theme.Text, HAlign.Center, true))
            .Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 24));
        var health = plate.Add(Theme.Label("health", "", 15, Theme.Text, HAlign.Center, true))
            .Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(30, 24));

        var count = root.Add(new Image("numberofcards") { Color = Theme.Accent, RaycastTarget = false })
            .Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-6, -6), new Vector2(28, 28));
        var countText = count.Add(Theme.Label("count", "", 14, Theme.TextOnAccent, HAlign.Center, true)).Stretch();
        count.SetActive(false);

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
        var root = parent.Add(new Image("cardinplay") { Color = Color.Clear, Surface = new DrawingSurface() })
            .Centered(0, 0, BoardCardSize.X, BoardCardSize.Y);
        var glow = root.Add(new Image("highlightimage") { Color = Color.Clear, RaycastTarget = false }).Stretch(-4, -4, -4, -4);
        var mark = root.Add(new Image("mark") { Color = Color.Clear, RaycastTarget = false }).Stretch(-2, -2, -2, -2);
        var frame = root.Add(new Image("frame") { Color = Theme.PanelEdge, RaycastTarget = false }).Stretch();
        root.Add(new Image("body") { Color = CardBody, RaycastTarget = false }).Stretch(5, 5, 5, 5);
        var art = root.Add(new Image("cardart") { Color = Theme.PanelInset, RaycastTarget = false }).Stretch(8, 48, 8, 26);
        Theme.SetPicture(art, parent.Scene?.Get<IImageResources>(), PlaceholderArt, Theme.PanelInset);
        // The plates and marks below use the same installed pictures.
        var name = root.Add(Theme.Label("cardname", "", 13, Theme.Text, HAlign.Center, true)).Stretch(6, 132, 6, 4);
        name.Wrap = false;
        name.AutoSizeMin = 8;
        var keywords = root.Add(new Node("keywords")
        {
            Layout = new HorizontalLayout { Spacing = 2, ChildAlignment = Alignment.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false },
        }).Stretch(30, 28, 30, 110);
        var images = parent.Scene?.Get<IImageResources>();
        Plate(root.Add(new Image("attackplate") { Color = AttackPlate, RaycastTarget = false }), images, "ui/plate_attack")
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(2, 2), new Vector2(32, 28));
        Plate(root.Add(new Image("healthplate") { Color = HealthPlate, RaycastTarget = false }), images, "ui/plate_health")
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-2, 2), new Vector2(32, 28));
        var attack = root.Add(Theme.Label("attack", "", 16, Theme.Text, HAlign.Center, true))
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(4, 4), new Vector2(32, 24));
        var health = root.Add(Theme.Label("health", "", 16, Theme.Text, HAlign.Center, true))
            .Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-4, 4), new Vector2(32, 24));
        var sickness = root.Add(new Image("SS") { Color = Color.FromBytes(90, 90, 110, 220), RaycastTarget = false })
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -28), new Vector2(24, 24));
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

    // A stat plate shows its installed picture, or its plain colour without one.
    private static Image Plate(Image plate, IImageResources? images, string path)
    {
        var sprite = images?.Load(path);
        if (sprite == null) return plate;
        plate.Sprite = sprite;
        plate.Color = Color.White;
        return plate;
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
