/*
 * Lays out the whole deck editor as a tree of nodes and connects it to a DeckEditor behaviour,
 * which holds the state and does the work. Build goes in a fixed order: it makes the controls,
 * hands them to the DeckEditor, subscribes the editor's methods to the buttons and panels, then
 * draws the deck once and hides the screen. The private Build helpers each make one panel and
 * return the controls that Build passes on or wires. DeckRow is separate from that single pass:
 * the editor receives it as a factory and can call it for more rows later.
 */
using Lanes.Client.Cards;

namespace Lanes.Client.Decks;

/// <summary>
/// Builds the deck editor: the collection page with its paging and filter controls on the left, the deck
/// list on the right, and the filter, save, confirmation, chooser, clipboard and zoom panels over them.
/// </summary>
public static class DeckEditorLayout
{
    /// <summary>
    /// Used twice, and both uses must agree: CardSize sizes the grid cells with it, and
    /// FullCardLayout.Card draws the cards in those cells at this scale.
    /// </summary>
    public const float CardScale = 0.72f;

    /// <summary>
    /// The full card size shrunk by CardScale, so a card 100 units wide would get a cell 72 wide.
    /// The page's width and height and the owned labels are all worked out from it.
    /// </summary>
    public static readonly Vector2 CardSize = FullCardLayout.CardSize * CardScale;
    public const float RowHeight = 34;

    private const float TopBar = 64;
    private const float Margin = 20;
    private const float Gap = 12;
    /// <summary>
    /// The deck panel takes this width plus a Margin on both sides, 350 + 40 = 390, from the right
    /// of the screen. The paging strip, the card room and the figures all end at that same 390, so
    /// they follow when this changes.
    /// </summary>
    private const float DeckWidth = 350;
    /// <summary>
    /// Three rows of 48 with two gaps of 8 between them, 160 in all. It must match the cell height,
    /// the spacing and the number of rows of the DeckButtons grid, because the note and the deck
    /// list are stacked on top of it.
    /// </summary>
    private const float ButtonsHeight = 3 * 48 + 2 * 8;

    /// <summary>Room under each card of the page for how many copies the player owns.</summary>
    public const float OwnedHeight = 20;


    /// <summary>The option texts of the status filter: the statuses the catalogue carries.</summary>
    public static readonly string[] Statuses = { "Released", "Testing" };

    /// <summary>The set filter: option 0 is every set, option n the set "set" + n.</summary>
    public static readonly string[] Sets = { "All sets", "Set 1", "Set 2" };

    /// <summary>The level selector: option n shows each card n steps up its chain.</summary>
    public static readonly string[] Levels = { "Level 1", "Level 2", "Level 3" };

    /// <summary>
    /// Builds the editor hidden into <paramref name="parent"/> over <paramref name="catalogue"/> and
    /// <paramref name="decks"/>, and makes it the editor the saved decks load into.
    /// <paramref name="ownedCopies"/> and <paramref name="eventName"/> answer for the inventory and the
    /// events, which the editor only reads.
    /// </summary>
    public static DeckEditor Build(Node parent, CardCatalogue catalogue, DecksController decks, IScreens screens,
        Func<int, int?> ownedCopies, Func<int, string?> eventName)
    {
        // Null when the parent is not in a scene; Theme.Screen is then given that null.
        var images = parent.Scene?.Get<IImageResources>();
        var screen = Theme.Screen(parent, "DeckEditor", images);
        // The shade only darkens the background at 55% opacity. With RaycastTarget off it does not
        // catch the pointer itself.
        screen.Add(new Image("DeckShade") { Color = Theme.TableDark with { A = 0.55f }, RaycastTarget = false }).Stretch();

        // ----- Top bar -----
        var top = Theme.Bar(screen, "DeckTopBar", TopBar);
        // The left side of the bar is placed by hand: title from 24 to 274, filter button from 290
        // to 420, level selector from 436 to 586, with 16 between neighbours. Widening one means
        // moving those to its right.
        top.Add(Theme.Line("DeckTitle", "Deck Builder", Theme.HeadingSize + 4, Theme.Gold, HAlign.Left, true, 16))
            .Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(250, 44));
        var filterButton = top.Add(Theme.ButtonNode("FiltersButton", "Filters", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(0, 0.5f), new(0, 0.5f), new(290, 0), new(130, 42));
        var level = top.Add(Styled(new Dropdown("LevelSelector")))
            .Place(new(0, 0.5f), new(0, 0.5f), new(436, 0), new(150, 42));
        level.AddOptions(Levels);
        var back = top.Add(Theme.ButtonNode("DeckBackButton", "Back to lobby", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-20, 0), new(190, 42));

        // ----- Collection: the page as large as the room left of the deck allows, the figures and the paging under it -----
        var paging = screen.Add(new Node("CollectionPaging"));
        Theme.BottomStrip(paging, Margin, 48, Margin, DeckWidth + 2 * Margin);
        var previous = paging.Add(Theme.ButtonNode("PrevButton", "< Previous", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(170, 48));
        // Starts disabled, since the first page has none before it. The editor receives the button
        // as PreviousButton.
        previous.Interactable = false;
        var next = paging.Add(Theme.ButtonNode("NextButton", "Next >", Theme.ButtonQuiet, Theme.Text))
            .Place(new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(170, 48));
        // The insets of 180 keep the hint clear of the 170 wide paging buttons at both ends, with
        // 10 to spare.
        var hint = paging.Add(Theme.Line("CollectionHint", "Click a card to add it; right-click or hold it to look closer.", Theme.SmallSize, Theme.TextDim, HAlign.Center, minSize: 9))
            .Stretch(180, 0, 180, 0);
        hint.Wrap = true;

        // The room is a frame that follows the screen size, and the page of cards is centred
        // inside it. Its bottom inset stacks the margin, the paging strip and the figures with a
        // gap after each of the last two: 20 + 48 + 12 + DeckStatsLayout.Height + 12.
        var room = screen.Add(new Node("CollectionRoom"));
        room.AnchorMin = Vector2.Zero;
        room.AnchorMax = Vector2.One;
        room.OffsetMin = new(Margin, Margin + 48 + Gap + DeckStatsLayout.Height + Gap);
        room.OffsetMax = new(-(DeckWidth + 2 * Margin), -(TopBar + Gap));
        // The size is that of five columns and two rows. In height, the row spacing of 8 + 20 and
        // the bottom padding of 20 add 48 to the two cards, which is the 8 + 2 * OwnedHeight given
        // to Centered. A change to the spacing, the padding or the row count has to be made in
        // both places.
        var page = room.Add(new Node("CollectionPage")
        {
            // The last row's counts hang under it too.
            Layout = new GridLayout { CellSize = CardSize, CellSpacing = new(12, 8 + OwnedHeight), Padding = new Padding(0, 0, 0, OwnedHeight) },
        }).Centered(0, 0, 5 * CardSize.X + 4 * 12, 2 * CardSize.Y + 8 + 2 * OwnedHeight);
        // The capacity is the same constant that sizes the two arrays and the loop below, so the
        // fit and the real number of slots cannot drift apart.
        page.AddBehaviour(new CardGridFit { Capacity = DeckEditor.PageSize });
        var cards = new FullCardView[DeckEditor.PageSize];
        var owned = new TextField[DeckEditor.PageSize];
        for (var i = 0; i < DeckEditor.PageSize; i++)
        {
            // The card views are made once here and stay as fixed slots, rather than being made
            // anew for each page.
            var view = FullCardLayout.Card(page, catalogue, CardScale);
            view.Node.Name = $"CollectionCard{i}";
            // The slot number is also the index into both cards and owned, so a view and its owned
            // label are found by the same number.
            view.Slot = i;
            // Under the card, in the gap the grid keeps for it: how many the player owns.
            owned[i] = view.Node.Add(Theme.Line($"CollectionOwned{i}", "", Theme.SmallSize - 1, Theme.TextDim, HAlign.Center, true, 9))
                .Place(new(0.5f, 0), new(0.5f, 1), new(0, -2), new(CardSize.X, OwnedHeight));
            // Every slot starts hidden, so a slot that has not been given a card does not show as
            // an empty frame. The owned label is a child of the card's node and is hidden with it.
            view.Node.SetActive(false);
            cards[i] = view;
        }

        // ----- Deck panel -----
        var deck = screen.Add(Theme.PanelNode("DeckPanel"));
        // Anchored to the right edge over the full height: the width stays at 350 on any screen,
        // while the height follows the screen less the top bar and margins.
        deck.AnchorMin = new(1, 0);
        deck.AnchorMax = new(1, 1);
        deck.Pivot = new(1, 0.5f);
        deck.OffsetMin = new(-(DeckWidth + Margin), Margin);
        deck.OffsetMax = new(-Margin, -(TopBar + Gap));
        Theme.Heading(deck, "DeckHeading", "Your deck", Theme.HeadingSize, 46);
        var count = deck.Add(Theme.Line("DeckCount", "0/30", Theme.HeadingSize, Theme.Text, HAlign.Right, true))
            .Place(new(1, 1), new(1, 1), new(-16, -8), new(120, 34));
        var deckName = Theme.TopStrip(deck.Add(Theme.Input("DeckNameInput", "Deck name", false)), -54, 40, 16, 16);
        // The bottom inset is 14 under the buttons, 160 of buttons and 30 for the note, 204 in
        // all; the note strip fills 178 to 202 of that. The top inset of 102 clears the name box,
        // which ends 94 below the panel's top edge.
        var list = Theme.List(deck, "DeckList", 4, 4).Stretch(16, 14 + ButtonsHeight + 30, 16, 102);
        // A word on what a button did where nothing else shows it ("The deck list is on the clipboard.").
        var note = Theme.BottomStrip(deck.Add(Theme.Line("DeckNote", "", Theme.SmallSize - 1, Theme.Gold, HAlign.Center, minSize: 9)), 14 + ButtonsHeight + 4, 24, 16, 16);
        note.AddBehaviour(new AutoHide { DelayTime = 3 });
        // Hidden at first, as it has no text until a button has something to report.
        note.SetActive(false);

        // The panel leaves 350 - 32 = 318 for the grid, and three cells need 3 * 98 + 2 * 8 = 310,
        // so three fit in a row. The nine buttons below fill three rows in the order they are
        // added; a tenth would open a fourth row that ButtonsHeight does not allow for.
        var buttons = deck.Add(new Node("DeckButtons")
        {
            Layout = new GridLayout { CellSize = new(98, 48), CellSpacing = new(8, 8), StretchCells = true },
        });
        Theme.BottomStrip(buttons, 14, ButtonsHeight, 16, 16);
        var newDeck = DeckButton(buttons, "NewDeckButton", "New", Theme.ButtonQuiet);
        var load = DeckButton(buttons, "LoadDeckButton", "Load", Theme.ButtonQuiet);
        var save = DeckButton(buttons, "SaveDeckButton", "Save", null);
        var import = DeckButton(buttons, "ImportButton", "Import", Theme.ButtonQuiet);
        var export = DeckButton(buttons, "ExportButton", "Export", Theme.ButtonQuiet);
        var done = DeckButton(buttons, "DeckDoneButton", "Done", Theme.ButtonQuiet);
        var copyCode = DeckButton(buttons, "CopyCodeButton", "Copy code", Theme.ButtonQuiet);
        var pasteCode = DeckButton(buttons, "PasteCodeButton", "Paste code", Theme.ButtonQuiet);
        var undo = DeckButton(buttons, "UndoButton", "Undo", Theme.ButtonQuiet);

        // ----- Panels over the screen -----
        var filters = BuildFilters(screen);
        // These panels are added after the page and the deck panel, so they come later among the
        // screen's children and lie on top of them when shown.
        var savePanel = BuildSave(screen);
        var (saveComplete, saveCompleteOk) = BuildSaveComplete(screen);
        var (chooser, chooserList, chooserClose) = BuildChooser(screen);
        var clipboard = BuildClipboard(screen);
        var zoom = FullCardLayout.Zoom(screen, catalogue, 3, true);

        // The editor can only be made now, because its initialiser takes the finished controls.
        // Whatever needs the editor in return, such as the card views, the zoom slots and the
        // figures, is linked to it further down.
        var de = screen.AddBehaviour(new DeckEditor
        {
            Catalogue = catalogue,
            SavedDecks = decks,
            OwnedCopies = ownedCopies,
            EventName = eventName,
            Cards = cards,
            NextButton = next,
            PreviousButton = previous,
            DeckListField = list.Content,
            CardInDeckPrefab = row => DeckRow(row, catalogue),
            Count = count,
            DeckNameField = deckName,
            LoadOptionsField = chooser,
            LoadDecksField = chooserList,
            SaveField = savePanel.Shade,
            SaveComplete = saveComplete,
            Filters = filters.Shade,
            FiltersButton = filterButton,
            SaveButton = save,
            ClipboardPanel = clipboard.Shade,
            ErrorsField = savePanel.Errors,
            SaveReadyField = savePanel.Ready,
            SavedDecksList = savePanel.SavedDecks,
            CardStatus = filters.Status,
            FilterName = filters.Name,
            FilterText = filters.Text,
            FilterKeywords = filters.Keywords,
            FilterSubtype = filters.Subtype,
            FilterUniversal = filters.Universal,
            ClipboardInput = clipboard.Input,
            FilterSet = filters.Set,
            OwnedOnly = filters.Owned,
            CreaturesOnly = filters.Creatures,
            SpellsOnly = filters.Spells,
            VerdanToggle = filters.Verdan,
            FerroxToggle = filters.Ferrox,
            PyrandToggle = filters.Pyrand,
            MortisToggle = filters.Mortis,
            Zoom = zoom,
            ShowMessage = screens.ShowError,
            OwnedLabels = owned,
            Note = note,
            Screens = screens,
        });

        filterButton.Clicked += de.OpenFilters;
        // The selector takes its starting option from the editor, without notifying and before the
        // handler is attached, so setting it up does not count as a choice by the player. The
        // options were added earlier, so the index has an entry to point at.
        level.SetValueWithoutNotify(de.LevelToDisplay);
        level.RefreshShownValue();
        level.ValueChanged += de.SetLevelToDisplay;
        // The views were built before the editor existed, so they get their link back to it here.
        foreach (var view in cards) view.DeckEditor = de;
        previous.Clicked += de.PreviousPage;
        next.Clicked += de.NextPage;
        newDeck.Clicked += de.AskNewDeck;
        load.Clicked += de.OpenLoad;
        // This button only opens the save panel. Saving is started from that panel's own three
        // buttons, which are wired to SaveNew, Overwrite and Save.
        save.Clicked += de.OpenSave;
        import.Clicked += de.Import;
        export.Clicked += de.Export;
        copyCode.Clicked += de.CopyCode;
        pasteCode.Clicked += de.PasteCode;
        undo.Clicked += de.Undo;
        // The deck's figures stand under the collection page, beside the deck list.
        var stats = Theme.BottomStrip(DeckStatsLayout.Build(screen, de).Node, Margin + 48 + Gap, DeckStatsLayout.Height, Margin, DeckWidth + 2 * Margin);
        // Under the panels that open over the screen.
        stats.SetSiblingIndex(deck.SiblingIndex + 1);
        // Back in the top bar and Done in the deck panel run the same handler, so leaving has the
        // same effect from either.
        back.Clicked += de.Leave;
        done.Clicked += de.Leave;
        // Search is given as a method, but Save and Undo are given as their buttons, which already
        // carry OpenSave and Undo. Ctrl+S therefore stands for the button that opens the save
        // panel, not for a direct save.
        screen.AddBehaviour(new ShortcutMap { Title = "Deck editor" })
            .Add(new KeyChord(Key.F, Control: true), "Search the collection", de.Search)
            .Add(new KeyChord(Key.S, Control: true), "Save the deck", save)
            .Add(new KeyChord(Key.Z, Control: true), "Undo the last change to the deck", undo);
        filters.Apply.Clicked += de.CloseFilters;
        savePanel.SaveNew.Clicked += de.SaveNew;
        savePanel.Overwrite.Clicked += de.Overwrite;
        savePanel.Save.Clicked += de.Save;
        savePanel.Cancel.Clicked += de.HideSave;
        saveCompleteOk.Clicked += de.CloseSaveConfirm;
        chooserClose.Clicked += de.CloseLoad;
        // The panel's Import has its own handler, apart from the Import of the deck panel's
        // button, because here the list comes from the panel's text box.
        clipboard.Import.Clicked += de.ImportFromPanel;
        clipboard.Close.Clicked += de.CloseClipboardPanel;
        // Each Dismissable gets the same method as its panel's closing button, so both ways out do
        // the same. For the filters that button is Apply: there is no cancel, and dismissing the
        // panel runs what Apply runs.
        filters.Shade.AddBehaviour(new Dismissable(de.CloseFilters));
        savePanel.Shade.AddBehaviour(new Dismissable(de.HideSave));
        saveComplete.AddBehaviour(new Dismissable(de.CloseSaveConfirm));
        chooser.AddBehaviour(new Dismissable(de.CloseLoad));
        clipboard.Shade.AddBehaviour(new Dismissable(de.CloseClipboardPanel));
        zoom.ZoomCard = de.ZoomCard;
        // The enlarged cards belong to the editor too: a left click closes the zoom, a right click zooms on that card.
        foreach (var slot in zoom.Slots) slot.DeckEditor = de;

        // The first draw waits until the cards, the zoom slots and the figures all know the
        // editor.
        de.RedrawDeck();
        decks.Editor = de;
        screens.Hide(screen);
        return de;
    }

    private static Button DeckButton(Node parent, string name, string label, Color? fill)
    {
        // A null fill, as for Save, also passes a null text colour, which leaves both colours to
        // Theme.ButtonNode. With a fill given, the text is Theme.Text.
        var b = parent.Add(Theme.ButtonNode(name, label, fill, fill == null ? null : Theme.Text, Theme.BodySize - 1));
        // A label too long for its narrow cell, such as "Paste code", stays on one line and may
        // shrink to size 11 instead of breaking in two.
        b.Label!.Wrap = false;
        b.Label.AutoSizeMin = 11;
        return b;
    }

    private static Dropdown Styled(Dropdown d) => Theme.Styled(d, Theme.SmallSize + 1);

    /// <summary>
    /// Shade is the node for the overlay as a whole, which the editor holds and the Dismissable is
    /// attached to. Panel is the titled box inside it, where the builders put their controls.
    /// </summary>
    private static (Node Shade, Image Panel) Overlay(Node screen, string name, float width, float height, string title) =>
        Theme.Overlay(screen, name, width, height, title);

    /// <summary>The filter panel's controls.</summary>
    private sealed record FilterControls(Node Shade, InputField Universal, InputField Name, InputField Text, InputField Keywords,
        InputField Subtype, Dropdown Status, Dropdown Set, Toggle Verdan, Toggle Ferrox, Toggle Pyrand, Toggle Mortis,
        Toggle Creatures, Toggle Spells, Toggle Owned, Button Apply);

    /// <summary>
    /// Controls are placed from the panel's top left corner with y running down as negative
    /// numbers. The text fields take the left column, 30 to 480, and the drop-downs the right one,
    /// 500 to 690, within a width of 720.
    /// </summary>
    private static FilterControls BuildFilters(Node screen)
    {
        var (shade, panel) = Overlay(screen, "FilterPanel", 720, 520, "Filter the collection");
        InputField Field(string name, string label, float y)
        {
            // The label's node is named after its field, for example "FilterNameLabel" for
            // "FilterName". It spans 30 to 180, exactly where the input begins.
            panel.Add(Theme.Label(name + "Label", label, Theme.SmallSize + 1, Theme.TextDim))
                .Place(new(0, 1), new(0, 1), new(30, y), new(150, 36));
            var input = panel.Add(Theme.Input(name, "", false)).Place(new(0, 1), new(0, 1), new(180, y), new(300, 36));
            return input;
        }
        // Rows are 44 apart for fields 36 high, which leaves 8 between them.
        var universal = Field("FilterUniversal", "Search all", -64);
        var name = Field("FilterName", "Name", -108);
        var text = Field("FilterText", "Rules text", -152);
        var keywords = Field("FilterKeywords", "Keywords", -196);
        var subtype = Field("FilterSubtype", "Subtype", -240);

        // A drop-down under its label, in the right column, on its first option.
        Dropdown Choice(string name, string labelName, string label, string[] options, float y)
        {
            panel.Add(Theme.Label(labelName, label, Theme.SmallSize + 1, Theme.TextDim))
                .Place(new(0, 1), new(0, 1), new(500, y), new(180, 24));
            // The list sits 26 below the top of its label, which is 24 high. For y = -64 it covers
            // -90 to -126, clear of the next label at -140.
            var choice = panel.Add(Styled(new Dropdown(name))).Place(new(0, 1), new(0, 1), new(500, y - 26), new(190, 36));
            choice.AddOptions(options);
            choice.SetValueWithoutNotify(0);
            choice.RefreshShownValue();
            return choice;
        }
        // Statuses has no entry for all of them, so this filter starts on "Released", while the
        // set filter starts on "All sets".
        var status = Choice("CardStatus", "CardStatusLabel", "Status", Statuses, -64);
        var set = Choice("FilterSet", "FilterSetLabel", "Set", Sets, -140);

        // A line of toggles under its heading.
        void Heading(string name, string text, float y) =>
            panel.Add(Theme.Label(name, text, Theme.SmallSize + 1, Theme.TextDim)).Place(new(0, 1), new(0, 1), new(30, y), new(400, 24));
        Toggle Tick(string name, string label, float x, float y, float width = 150) =>
            panel.Add(Theme.Toggle(name, label)).Place(new(0, 1), new(0, 1), new(x, y), new(width, 28));
        Heading("FactionLabel", "Factions (none ticked: all)", -290);
        var verdan = Tick("VerdanToggle", "Verdan", 30, -322);
        var ferrox = Tick("FerroxToggle", "Ferrox", 190, -322);
        var pyrand = Tick("PyrandToggle", "Pyrand", 350, -322);
        var mortis = Tick("MortisToggle", "Mortis", 510, -322);
        Heading("KindLabel", "Only", -366);
        // The node is named "ShipsToggle" and the next one "EffectsToggle", although they are
        // labelled Creatures and Spells. Code that looks these toggles up by node name must use
        // those names.
        var creatures = Tick("ShipsToggle", "Creatures", 30, -398);
        var spells = Tick("EffectsToggle", "Spells", 190, -398);
        var owned = Tick("OwnedToggle", "Cards I own", 350, -398, 180);

        var apply = panel.Add(Theme.ButtonNode("ApplyFiltersButton", "Apply"))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 20), new(200, 48));
        // The arguments go by position, and many neighbours share a type: five input fields, two
        // drop-downs, seven toggles. Swapping two of them still compiles but connects the wrong
        // control to a filter, so keep the order of the record.
        return new FilterControls(shade, universal, name, text, keywords, subtype, status, set, verdan, ferrox, pyrand, mortis,
            creatures, spells, owned, apply);
    }

    /// <summary>The save panel's controls.</summary>
    private sealed record SaveControls(Node Shade, TextField Errors, Node Ready, Dropdown SavedDecks, Button SaveNew, Button Overwrite,
        Button Save, Button Cancel);

    /// <summary>
    /// The lower part is stacked from the panel's bottom edge: Cancel from 18 to 62, the three save
    /// buttons from 74 to 120, and the overwrite row up to 170. The error text starts at 190, above
    /// them all.
    /// </summary>
    private static SaveControls BuildSave(Node screen)
    {
        var (shade, panel) = Overlay(screen, "SavePanel", 560, 460, "Save deck");
        var errors = panel.Add(Theme.Label("SaveErrors", "", Theme.SmallSize + 1, Theme.Warning, HAlign.Left));
        errors.VerticalAlignment = VAlign.Top;
        // Messages are shown as plain text, so markup characters inside one appear as they are
        // instead of changing its look.
        errors.RichText = false;
        // A deck far from legal can break many rules at once: the list shrinks to stay inside the panel.
        errors.AutoSizeMin = 10;
        errors.Stretch(30, 190, 30, 60);
        var ready = panel.Add(Theme.Label("SaveReady", "The deck meets every deck rule.", Theme.BodySize, Theme.Gold, HAlign.Center))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -110), new(480, 40));
        // The line lies 110 to 150 below the panel's top, inside the area of the error text, which
        // runs from 60 to 270. The two would overlap if both had something to show, so this one
        // starts hidden.
        ready.SetActive(false);
        panel.Add(Theme.Label("OverwriteLabel", "Overwrite saved deck", Theme.SmallSize + 1, Theme.TextDim))
            .Place(new(0, 0), new(0, 0), new(30, 136), new(220, 30));
        // No options are added here; the editor receives the drop-down as SavedDecksList.
        var saved = panel.Add(Styled(new Dropdown("SaveDecksList"))).Place(new(0, 0), new(0, 0), new(250, 134), new(280, 36));
        var buttons = panel.Add(new Node("SaveButtons")
        {
            Layout = new HorizontalLayout { Spacing = 10, ChildForceExpandWidth = true, ChildForceExpandHeight = true },
        }).Place(new(0.5f, 0), new(0.5f, 0), new(0, 74), new(500, 46));
        var saveNew = buttons.Add(Theme.ButtonNode("SaveNewButton", "Save as new"));
        var over = buttons.Add(Theme.ButtonNode("OverwriteButton", "Overwrite"));
        var plain = buttons.Add(Theme.ButtonNode("SaveButton", "Save"));
        var cancel = panel.Add(Theme.ButtonNode("HideSaveButton", "Cancel", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(180, 44));
        return new SaveControls(shade, errors, ready, saved, saveNew, over, plain, cancel);
    }

    private static (Node Shade, Button Ok) BuildSaveComplete(Node screen)
    {
        var (shade, panel) = Overlay(screen, "SaveComplete", 420, 200, "Deck saved");
        // The text is fixed and says only that the deck was sent, not what the server did with it.
        panel.Add(Theme.Label("SaveCompleteText", "Your deck has been sent to the server.", Theme.SmallSize + 1, Theme.Text, HAlign.Center))
            .Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 4), new(380, 30));
        var ok = panel.Add(Theme.ButtonNode("SaveCompleteButton", "OK"))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(160, 44));
        return (shade, ok);
    }

    private static (Node Shade, Node List, Button Close) BuildChooser(Node screen)
    {
        var (shade, panel) = Overlay(screen, "LoadPanel", 440, 540, "Load a deck");
        var scroll = Theme.List(panel, "LoadDecksList", 6, 6).Stretch(20, 80, 20, 60);
        var close = panel.Add(Theme.ButtonNode("CloseLoadButton", "Close", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(180, 44));
        // Returns the list's Content, the node that rows go into, and not the scrolling frame
        // around it. Build does the same for the deck list.
        return (shade, scroll.Content, close);
    }

    private static (Node Shade, InputField Input, Button Import, Button Close) BuildClipboard(Node screen)
    {
        var (shade, panel) = Overlay(screen, "ClipboardPanel", 620, 460, "Deck list");
        panel.Add(Theme.Label("ClipboardHint", "Copy the list from here, or paste a list and press Import.", Theme.SmallSize, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -50), new(560, 24));
        // One box serves both directions: a list to copy out and a list pasted in. Its insets
        // clear the hint, which ends 74 below the top, and the buttons, which end 64 above the
        // bottom.
        var input = panel.Add(Theme.Input("ClipboardInput", "2x Card name", false)).Stretch(24, 80, 24, 84);
        input.CharacterLimit = 0;
        // A list shorter than the box starts at its top edge, as in a text editor.
        input.TextComponent.VerticalAlignment = VAlign.Top;
        input.TextComponent.FontSize = Theme.SmallSize;
        var buttons = panel.Add(new Node("ClipboardButtons")
        {
            Layout = new HorizontalLayout { Spacing = 12, ChildForceExpandWidth = true, ChildForceExpandHeight = true },
        }).Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(380, 46));
        var import = buttons.Add(Theme.ButtonNode("ClipboardImportButton", "Import"));
        var close = buttons.Add(Theme.ButtonNode("ClipboardCloseButton", "Close", Theme.ButtonQuiet, Theme.Text));
        return (shade, input, import, close);
    }

    /// <summary>One deck list row: copies, name, on a dark bar.</summary>
    public static CardInDeck DeckRow(Node parent, CardCatalogue catalogue)
    {
        // The bar behind the row is a raycast target, so the pointer hits the row across its whole
        // width and not just on its text.
        var row = Theme.ListRow(parent, new Image("cardindeck") { RaycastTarget = true }, RowHeight, Theme.Accent);
        // The badge covers 10 to 44 from the left, and the name starts at 54. A wider badge needs
        // a larger left inset on the name.
        var number = Theme.CountBadge(row, 10, new(34, 26), Theme.ButtonQuiet, Theme.SmallSize + 1);
        var name = row.Add(Theme.Line("cardname", "Unknown card", Theme.SmallSize + 1, Theme.Text)).Stretch(54, 0, 10, 0);
        var view = row.AddBehaviour(new CardInDeck { Catalogue = catalogue, CardName = name, Number = number });
        // Called only after the behaviour is on its row and has its catalogue, name and number.
        // Since the editor makes its rows through this method, they come back already hooked.
        view.Hook();
        return view;
    }
}
