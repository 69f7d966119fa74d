/*
 * Lays out the fixed frame of a draft screen and connects it to a DraftScreen behaviour, which
 * fills it later. Cards and rows are not made here: the behaviour gets factory delegates and calls
 * them on each UpdateDisplay, reading the shared DraftData. Controls call the behaviour, which
 * redraws and raises Redrawn, and only then do the buttons change their look. The nodes come
 * first, the behaviour next and the event handlers last, because each stage needs the one before
 * it.
 */
using Lanes.Client.Cards;

namespace Lanes.Client.Events;

/// <summary>
/// Builds a draft screen: the offered cards on the left with the pick zone and button below them, the
/// pool with its order and level controls on the right, the factions and the count along the top.
/// </summary>
public static class DraftLayout
{
    /// <summary>
    /// DraftScreen.UpdateDisplay passes its own 0.8f when it makes the offered cards, so the two
    /// values must change together or the cards no longer match the grid cells.
    /// </summary>
    public const float OfferScale = 0.8f;
    public const float RowHeight = 30;

    private static readonly Vector2 OfferCell = FullCardLayout.CardSize * OfferScale;

    private const float TopBar = 64;
    private const float PoolWidth = 380;
    private const float ZoneHeight = 130;
    private const float PickWidth = 190;
    private const float BackWidth = 190;

    /// <summary>The order buttons, left to right.</summary>
    public static readonly (SortMode Mode, string Label)[] Sorts =
    {
        (SortMode.Name, "Name"), (SortMode.Attack, "Attack"), (SortMode.Health, "Health"), (SortMode.Subtype, "Type"), (SortMode.Number, "Copies"),
    };

    /// <summary>A hidden draft screen for event <paramref name="eventId"/> showing <paramref name="state"/>, and its redraw.</summary>
    public static (Node Screen, Action updatedisplay) Build(Node parent, int eventId, DraftData state, EventsController events, CardCatalogue catalogue)
    {
        // Nothing is drawn from the state yet; the offer, pool and counts appear when the returned
        // action is first run.
        var d = Screen(parent, eventId, state, events, catalogue);
        return (d.Node, d.UpdateDisplay);
    }

    /// <summary>The draft screen itself, for callers that need its behaviour.</summary>
    public static DraftScreen Screen(Node parent, int eventId, DraftData state, EventsController events, CardCatalogue catalogue)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var screen = Theme.Screen(parent, "Draft" + eventId, images);
        screen.Add(new Image("DraftShade") { Color = Theme.TableDark with { A = 0.6f }, RaycastTarget = false }).Stretch();

        // ----- Top bar -----
        var top = Theme.Bar(screen, "DraftTopBar", TopBar);
        top.Add(Theme.Line("DraftTitle", "Draft", Theme.HeadingSize + 4, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(96, 44));
        var pickText = top.Add(Theme.Line("DraftPickCount", "", Theme.HeadingSize, Theme.Text, HAlign.Left, true, 14))
            .Place(new(0, 0.5f), new(0, 0.5f), new(124, 0), new(200, 40));
        var hint = top.Add(Theme.Label("DraftHint", "Click a card and press Pick, or drag it onto the pick zone. Right-click or hold a card to look closer.",
            Theme.SmallSize - 1, Theme.TextDim, HAlign.Left));
        hint.AutoSizeMin = 9;
        hint.AnchorMin = new(0, 0);
        hint.AnchorMax = new(1, 1);
        hint.OffsetMin = new(330, 6);
        // Keeps the hint clear of what is anchored to the right edge: the back button takes 20 +
        // BackWidth, and the remaining 180 is for the faction label and symbols.
        hint.OffsetMax = new(-(BackWidth + 20 + 180), -6);
        top.Add(Theme.Line("DraftFactionsLabel", "Factions", Theme.SmallSize, Theme.TextDim, HAlign.Right))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-(BackWidth + 20 + 110), 0), new(76, 30));
        var faction1 = top.Add(new Image("faction1") { PreserveAspect = true, RaycastTarget = false })
            .Place(new(1, 0.5f), new(1, 0.5f), new(-(BackWidth + 20 + 56), 0), new(44, 44));
        var faction2 = top.Add(new Image("faction2") { PreserveAspect = true, RaycastTarget = false })
            .Place(new(1, 0.5f), new(1, 0.5f), new(-(BackWidth + 28), 0), new(44, 44));
        // Both symbols stay hidden until DraftScreen.ShowFactions knows how many factions the
        // state holds: one shows the first, two or more show both.
        faction1.SetActive(false);
        faction2.SetActive(false);
        var back = top.Add(Theme.ButtonNode("DraftBackButton", "Back to lobby", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-20, 0), new(BackWidth, 42));

        // ----- Offer: as large as the room left of the pool allows, never larger than it is built -----
        var offerWidth = 5 * OfferCell.X + 4 * 10;
        // The room is the free area between the top bar, the pool and the pick zone. Its lower
        // edge at 170 lies 16 above the zone's top at 24 + 130 = 154, and its right edge stops 20
        // short of the pool.
        var room = screen.Add(new Node("DraftOfferRoom"));
        room.AnchorMin = Vector2.Zero;
        room.AnchorMax = Vector2.One;
        room.OffsetMin = new(24, ZoneHeight + 40);
        room.OffsetMax = new(-(PoolWidth + 40), -(TopBar + 8));
        // A dragged card moves up into the room and over the pick zone, at the offer's scale.
        var offer = room.Add(new Node("cardstopickarea")
        {
            Layout = new GridLayout { CellSize = OfferCell, CellSpacing = new(10, 12), Columns = 5 },
        }).Centered(0, 0, offerWidth, 2 * OfferCell.Y + 12);
        // The grid is built at full size, five columns by two rows with their gaps, and this
        // behaviour fits it to the room around it, so it has to sit on the grid inside the room.
        offer.AddBehaviour(new CardGridFit());

        var zone = screen.Add(Theme.PanelNode("DraftDropZone", Theme.PanelInset));
        zone.AnchorMin = Vector2.Zero;
        zone.AnchorMax = new(1, 0);
        zone.Pivot = Vector2.Zero;
        zone.OffsetMin = new(24, 24);
        // The right edge leaves space for the pool, its margins, the pick button and a gap of 16:
        // the button spans 610 to 420 from the screen's right edge, and the zone ends at 626.
        zone.OffsetMax = new(-(PoolWidth + 40 + PickWidth + 16), 24 + ZoneHeight);
        zone.Add(Theme.Label("DraftDropZoneLabel", "Drop a card here to pick it", Theme.BodySize, Theme.TextDim, HAlign.Center)).Stretch();
        // The zone sends nothing itself; on a drop it only sets DontReturn on the dragged card's
        // view.
        zone.AddBehaviour(new DraftDropZone()).Hook();
        var pick = screen.Add(Theme.ButtonNode("DraftPickButton", "Pick", null, null, Theme.HeadingSize))
            .Place(new(1, 0), new(1, 0), new(-(PoolWidth + 40), 24), new(PickWidth, ZoneHeight));
        // Starts disabled because DraftScreen.Selected starts at 0, and DoPick sends nothing for
        // that value.
        pick.Interactable = false;

        // ----- Pool -----
        var pool = screen.Add(Theme.PanelNode("DraftPool"));
        pool.AnchorMin = new(1, 0);
        pool.AnchorMax = new(1, 1);
        pool.Pivot = new(1, 0.5f);
        pool.OffsetMin = new(-(PoolWidth + 20), 24);
        pool.OffsetMax = new(-20, -(TopBar + 16));
        Theme.Heading(pool, "DraftPoolHeading", "Your picks", Theme.HeadingSize, 46);
        var countField = pool.Add(Theme.Line("countfield", "0", Theme.HeadingSize, Theme.Text, HAlign.Right, true))
            .Place(new(1, 1), new(1, 1), new(-16, -8), new(120, 34));

        var sorts = pool.Add(new Node("DraftSortButtons")
        {
            Layout = new HorizontalLayout { Spacing = 4, ChildForceExpandWidth = true, ChildForceExpandHeight = true, ControlChildWidth = true, ControlChildHeight = true },
        });
        Theme.TopStrip(sorts, -56, 32, 16, 16);
        var sortButtons = new List<(SortMode Mode, Button Button)>();
        // The buttons are only collected here, since the DraftScreen they act on needs finished
        // nodes for its own construction. Their handlers follow once it exists.
        foreach (var (mode, label) in Sorts)
        {
            var b = sorts.Add(Theme.ButtonNode("DraftSort" + mode, label, Theme.ButtonQuiet, Theme.Text, Theme.SmallSize - 1));
            sortButtons.Add((mode, b));
        }

        var controls = pool.Add(new Node("DraftPoolControls")
        {
            Layout = new HorizontalLayout { Spacing = 4, ChildForceExpandWidth = true, ChildForceExpandHeight = true, ControlChildWidth = true, ControlChildHeight = true },
        });
        Theme.TopStrip(controls, -94, 32, 16, 16);
        var direction = controls.Add(Theme.ButtonNode("DraftSortDirection", "", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize - 1));
        // Four buttons share this strip, about 84 units each: 380 less margins of 32 and gaps of
        // 12, divided by 4. The direction text must therefore stay on one line and may shrink to
        // 9.
        direction.Label!.Wrap = false;
        direction.Label.AutoSizeMin = 9;
        var levelButtons = new List<(int Level, Button Button)>();
        for (var level = 0; level < 3; level++)
        {
            var steps = level;
            var b = controls.Add(Theme.ButtonNode("DraftLevel" + (level + 1), "Level " + (level + 1), Theme.ButtonQuiet, Theme.Text, Theme.SmallSize - 1));
            // The number stored is the steps up the upgrade chain, one less than the label: "Level
            // 3" stores 2, which is also DraftScreen's starting level.
            levelButtons.Add((steps, b));
        }

        // The top margin of 136 clears the second control strip, which starts at 94 and is 32
        // high, so it ends at 126.
        var list = Theme.List(pool, "DraftPoolList", 3, 4).Stretch(16, 16, 16, 136);
        var zoom = FullCardLayout.Zoom(screen, catalogue, 4, false);

        // The state is passed by reference, so what DraftData.Read changes in it is what the next
        // redraw shows. Nodes given as CardsToPickArea and CardsPickedField are emptied on every
        // redraw and must hold nothing permanent.
        var d = screen.AddBehaviour(new DraftScreen
        {
            Events = events,
            Catalogue = catalogue,
            Data = state,
            EventId = eventId,
            CardsToPickArea = offer,
            CardsPickedField = list.Content,
            CardsInDraftPrefab = row => PoolRow(row, catalogue),
            CardsToDraftPrefab = (area, scale) => FullCardLayout.Card(area, catalogue, scale),
            Zoom = zoom,
            Faction1 = faction1,
            Faction2 = faction2,
            CountField = countField,
            PickField = pickText,
        });
        back.Clicked += d.GoToMain;
        pick.AddBehaviour(new PickButton { DraftScreen = d, Button = pick }).Hook();
        // Each pass of the loop has its own mode, so each handler keeps the one of its button. The
        // same holds for the levels below.
        foreach (var (mode, b) in sortButtons) b.Clicked += () => d.SetSortMode(mode);
        direction.Clicked += d.ToggleSortDirection;
        foreach (var (level, b) in levelButtons) b.Clicked += () => d.UpdateLevel(level);
        // The zoom is built before the screen behaviour, which requires it, so this link back can
        // only be made afterwards.
        zoom.ZoomCard = d.ZoomCard;

        // The controls show the order and level in force.
        d.Redrawn += () =>
        {
            // Every button is set on each redraw, not just the clicked one, so the previous choice
            // loses its mark. Until the first redraw none is marked and the direction button has
            // no text.
            foreach (var (mode, b) in sortButtons) Mark(b, mode == d.CurrentSort);
            foreach (var (level, b) in levelButtons) Mark(b, level == d.LevelToDisplay);
            direction.Label!.Text = d.Ascending ? "Ascending" : "Descending";
        };

        // Hidden by switching off the drawing surface, not through SetActive as the faction
        // symbols are.
        screen.Surface!.Enabled = false;
        return d;
    }

    private static void Mark(Button b, bool on)
    {
        // The "off" colours must equal those the buttons were built with, or a button would look
        // different after being deselected.
        b.Color = on ? Theme.Accent : Theme.ButtonQuiet;
        b.Label!.Color = on ? Theme.TextOnAccent : Theme.Text;
    }

    /// <summary>One pool row: copies, name, subtype and the creature's numbers on a faction-tinted strip.</summary>
    public static CardInDraftDeck PoolRow(Node parent, CardCatalogue catalogue)
    {
        var row = Theme.ListRow(parent, new Image("cardindraftdeck") { RaycastTarget = true }, RowHeight, Theme.PanelEdge with { A = 0.6f });
        var number = Theme.CountBadge(row, 20, new(30, 24), Theme.TableDark with { A = 0.7f }, Theme.SmallSize);
        // The right margin of 170 keeps long names off the columns at the right. Counted from the
        // right edge, health takes 8 to 40, the slash 40 to 52, attack 52 to 92 and subtype 92 to
        // 168.
        var name = row.Add(Theme.Line("cardname", "Unknown card", Theme.SmallSize, Theme.Text)).Stretch(44, 0, 170, 0);
        var subtype = row.Add(Theme.Line("subtype", "", Theme.SmallSize - 3, Theme.TextDim, HAlign.Right, minSize: 8))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-92, 0), new(76, RowHeight));
        var attack = row.Add(Theme.Line("attack", "", Theme.SmallSize, Theme.Text, HAlign.Right, true))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-52, 0), new(40, RowHeight));
        var slash = row.Add(Theme.Label("slash", "/", Theme.SmallSize, Theme.TextDim, HAlign.Center))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-40, 0), new(12, RowHeight));
        var health = row.Add(Theme.Line("health", "", Theme.SmallSize, Theme.Text, HAlign.Left, true))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(32, RowHeight));
        var view = row.AddBehaviour(new CardInDraftDeck
        {
            Catalogue = catalogue,
            Background = row,
            CardName = name,
            Number = number,
            Subtype = subtype,
            Attack = attack,
            Slash = slash,
            Health = health,
        });
        // DraftScreen is still unset at this point; UpdateDisplay assigns it once the row is
        // returned.
        view.Hook();
        return view;
    }

    /// <summary>A small pick-on-click card for layouts that bind one card to a pick.</summary>
    public static DraftCard SimpleCard(Node parent, DraftScreen screen, CardCatalogue catalogue)
    {
        // The body and art let the pointer through, so clicks there reach this root, where
        // DraftCard.Hook listens. The body's inset of 3 leaves the root's colour visible as a
        // border.
        var root = parent.Add(new Image("draftcard") { Color = Theme.PanelEdge }).Centered(0, 0, 120, 168);
        root.Add(new Image("draftcardbody") { Color = Theme.PanelInset, RaycastTarget = false }).Stretch(3, 3, 3, 3);
        var art = root.Add(new Image("cardart") { Color = Theme.Panel, RaycastTarget = false }).Stretch(8, 70, 8, 26);
        var name = root.Add(Theme.Line("cardname", "", 12, Theme.Text, HAlign.Center, true, 7, rich: true)).Stretch(8, 146, 26, 4);
        var cost = root.Add(Theme.Label("cost", "", 13, Theme.Gold, HAlign.Center, true))
            .Place(new(1, 1), new(1, 1), new(-4, -4), new(20, 18));
        var text = root.Add(Theme.Label("text", "", 9, Theme.Text, HAlign.Center)).Stretch(8, 26, 8, 100);
        text.AutoSizeMin = 6;
        // Covers the bottom 22 of the 168 units. Attack and health are its children, so they
        // belong to the plate that the face rules receive as SpellPlate.
        var plate = root.Add(new Node("spellplate")).Stretch(0, 0, 0, 146);
        var attack = plate.Add(Theme.Label("attack", "", 13, Theme.Text, HAlign.Left, true)).Stretch(8, 0, 60, 0);
        var health = plate.Add(Theme.Label("health", "", 13, Theme.Text, HAlign.Right, true)).Stretch(60, 0, 8, 0);
        var view = root.AddBehaviour(new DraftCard
        {
            Catalogue = catalogue,
            DraftScreen = screen,
            CardName = name,
            Cost = cost,
            Text = text,
            Attack = attack,
            Health = health,
            CardArt = art,
            SpellPlate = plate,
        });
        // Must follow the initializer, because Hook copies the widgets into the face, and must run
        // once, because a second click handler would send the pick twice. The caller then chooses
        // the card with BecomeCard.
        view.Hook();
        return view;
    }
}
