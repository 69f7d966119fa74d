using System.Numerics;
using Lanes.Client.Cards;
using Lanes.Client.Client;
using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Decks;

/// <summary>
/// Builds the deck editor: the collection page with its paging and filter controls on the left, the deck
/// list on the right, and the filter, save, confirmation, chooser, clipboard and zoom panels over them.
/// </summary>
public static class DeckEditorLayout
{
    public const float CardScale = 0.78f;

    public static readonly Vector2 CardSize = FullCardLayout.CardSize * CardScale;
    public const float RowHeight = 34;


    /// <summary>The option texts of the status filter: the statuses the catalogue carries.</summary>
    public static readonly string[] Statuses = { "Released", "Testing" };

    /// <summary>The set filter: option 0 is every set, option n the set "set" + n.</summary>
    public static readonly string[] Sets = { "All sets", "Set 1", "Set 2" };

    /// <summary>The level selector: option n shows each card n steps up its chain.</summary>
    public static readonly string[] Levels = { "Level 1", "Level 2", "Level 3" };

    /// <summary>Builds the editor hidden into <paramref name="parent"/> and plugs it into the controller.</summary>
    public static DeckEditor Build(Node parent, ClientControl client)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var screen = parent.Add(new Node("DeckEditor") { Surface = new DrawingSurface() }).Stretch();
        var backdrop = screen.Add(new Image("DeckBackground") { RaycastTarget = true }).Stretch();
        Theme.SetPicture(backdrop, images, Theme.LobbyBackground, Theme.Table);
        screen.Add(new Image("DeckShade") { Color = Theme.TableDark with { A = 0.55f }, RaycastTarget = false }).Stretch();
        var de = new DeckEditor { Client = client };

        // ----- Top bar -----
        var top = screen.Add(new Image("DeckTopBar") { Color = Theme.TableDark with { A = 0.92f } });
        top.AnchorMin = new(0, 1);
        top.AnchorMax = new(1, 1);
        top.Pivot = new(0.5f, 1);
        top.SizeDelta = new(0, 64);
        top.Add(new Image("DeckTopBarEdge") { Color = Theme.PanelEdge, RaycastTarget = false })
            .Place(new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(4000, 2));
        top.Add(Theme.Label("DeckTitle", "Deck Builder", Theme.HeadingSize + 4, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(24, 0), new(260, 44));
        var filterButton = top.Add(Theme.ButtonNode("FiltersButton", "Filters", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(0, 0.5f), new(0, 0.5f), new(300, 0), new(130, 42));
        filterButton.Clicked += de.OpenFilters;
        var level = top.Add(Styled(new Dropdown("LevelSelector")))
            .Place(new(0, 0.5f), new(0, 0.5f), new(446, 0), new(150, 42));
        level.AddOptions(Levels);
        level.SetValueWithoutNotify(de.LevelToDisplay);
        level.RefreshShownValue();
        level.ValueChanged += de.SetLevelToDisplay;
        var back = top.Add(Theme.ButtonNode("DeckBackButton", "Back to lobby", Theme.ButtonQuiet, Theme.Text, Theme.BodySize))
            .Place(new(1, 0.5f), new(1, 0.5f), new(-20, 0), new(190, 42));
        back.Clicked += () => client.SwitchFocus("Main");

        // ----- Collection page -----
        var page = screen.Add(new Node("CollectionPage")
        {
            Layout = new GridLayout { CellSize = CardSize, CellSpacing = new(12, 14), Columns = 5 },
        }).Place(new(0, 1), new(0, 1), new(24, -84), new(5 * CardSize.X + 4 * 12, 2 * CardSize.Y + 14));
        de.Cards = new FullCardView[DeckEditor.PageSize];
        for (var i = 0; i < DeckEditor.PageSize; i++)
        {
            var view = FullCardLayout.Card(page, CardScale);
            view.Node.Name = $"CollectionCard{i}";
            view.Slot = i;
            view.DeckEditor = de;
            view.Client = client;
            view.Node.SetActive(false);
            de.Cards[i] = view;
        }
        de.PreviousButton = screen.Add(Theme.ButtonNode("PrevButton", "< Previous", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0, 0), new(0, 0), new(24, 40), new(180, 48));
        de.PreviousButton.Interactable = false;
        de.PreviousButton.Clicked += de.PreviousPage;
        de.NextButton = screen.Add(Theme.ButtonNode("NextButton", "Next >", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0, 0), new(1, 0), new(24 + 5 * CardSize.X + 4 * 12, 40), new(180, 48));
        de.NextButton.Clicked += de.NextPage;
        var hint = screen.Add(Theme.Label("CollectionHint", "Click a card to add it; right-click or hold it to look closer.", Theme.SmallSize, Theme.TextDim, HAlign.Center))
            .Place(new(0, 0), new(0.5f, 0), new(24 + (5 * CardSize.X + 4 * 12) / 2, 52), new(440, 24));
        hint.Wrap = false;
        hint.AutoSizeMin = 11;

        // ----- Deck panel -----
        var deck = screen.Add(Theme.PanelNode("DeckPanel"))
            .Place(new(1, 1), new(1, 1), new(-20, -84), new(360, 616));
        deck.Add(Theme.Label("DeckHeading", "Your deck", Theme.HeadingSize, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(16, -10), new(200, 34));
        de.Count = deck.Add(Theme.Label("DeckCount", "0/30", Theme.HeadingSize, Theme.Text, HAlign.Right, true))
            .Place(new(1, 1), new(1, 1), new(-16, -10), new(120, 34));
        de.DeckNameField = deck.Add(Theme.Input("DeckNameInput", "Deck name", false))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -52), new(328, 40));
        var list = deck.Add(new ScrollView("DeckList") { Color = Theme.InputWell }).Stretch(16, 130, 16, 104);
        if (list.Content.Layout is VerticalLayout column)
        {
            column.Spacing = 4;
            column.Padding = new Padding(4, 4, 4, 4);
        }
        list.AddVerticalScrollbar(8);
        de.DeckListField = list.Content;
        de.CardInDeckPrefab = DeckRow;

        var buttons = deck.Add(new Node("DeckButtons")
        {
            Layout = new GridLayout { CellSize = new(104, 50), CellSpacing = new(8, 8), Columns = 3 },
        }).Place(new(0.5f, 0), new(0.5f, 0), new(0, 14), new(328, 108));
        DeckButton(buttons, "NewDeckButton", "New", Theme.ButtonQuiet).Clicked += de.NewDeck;
        DeckButton(buttons, "LoadDeckButton", "Load", Theme.ButtonQuiet).Clicked += de.OpenLoad;
        DeckButton(buttons, "SaveDeckButton", "Save", null).Clicked += de.OpenSave;
        DeckButton(buttons, "ImportButton", "Import", Theme.ButtonQuiet).Clicked += de.Import;
        DeckButton(buttons, "ExportButton", "Export", Theme.ButtonQuiet).Clicked += de.Export;
        DeckButton(buttons, "DeckDoneButton", "Done", Theme.ButtonQuiet).Clicked += () => client.SwitchFocus("Main");

        // ----- Panels over the screen -----
        de.Filters = BuildFilters(screen, de);
        de.SaveField = BuildSave(screen, de);
        de.SaveComplete = BuildSaveComplete(screen, de);
        de.LoadOptionsField = BuildChooser(screen, de);
        de.ClipboardPanel = BuildClipboard(screen, de);
        BuildZoom(screen, de);

        screen.AddBehaviour(de);
        de.RedrawDeck();
        client.DeckEditorScreen = screen;
        client.LoadDeck = de.LoadDeck;
        client.CloseLoad = de.CloseLoad;
        client.Hide(screen);
        return de;
    }

    private static Button DeckButton(Node parent, string name, string label, Color? fill)
    {
        var b = parent.Add(Theme.ButtonNode(name, label, fill, fill == null ? null : Theme.Text, Theme.BodySize));
        return b;
    }

    private static Dropdown Styled(Dropdown d)
    {
        d.Color = Theme.InputWell;
        d.Caption.Color = Theme.Text;
        d.Caption.FontSize = Theme.SmallSize + 1;
        d.Arrow.Color = Theme.Gold;
        d.ListColor = Theme.PanelInset;
        d.ItemColor = Theme.PanelInset;
        d.SelectedItemColor = Theme.ButtonQuiet;
        d.ItemTextColor = Theme.Text;
        return d;
    }

    /// <summary>A dark full-screen shade that takes every click, with a framed panel in its middle.</summary>
    private static (Node Shade, Image Panel) Overlay(Node screen, string name, float width, float height, string title)
    {
        var shade = screen.Add(new Image(name) { Color = Theme.Shade, RaycastTarget = true }).Stretch();
        var panel = shade.Add(Theme.PanelNode(name + "Panel")).Centered(0, 0, width, height);
        panel.Add(Theme.Label(name + "Title", title, Theme.HeadingSize, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -12), new(width - 40, 36));
        shade.SetActive(false);
        return (shade, panel);
    }

    private static Toggle ThemedToggle(Node parent, string name, string label)
    {
        var t = parent.Add(new Toggle(name));
        t.Background.Color = Theme.InputWell;
        t.Checkmark.Color = Theme.Gold;
        t.Label.Text = label;
        t.Label.Color = Theme.Text;
        t.Label.FontSize = Theme.SmallSize + 1;
        t.SizeDelta = new(170, 28);
        return t;
    }

    private static Node BuildFilters(Node screen, DeckEditor editor)
    {
        var (shade, panel) = Overlay(screen, "FilterPanel", 720, 520, "Filter the collection");
        InputField Field(string name, string label, float y)
        {
            panel.Add(Theme.Label(name + "Label", label, Theme.SmallSize + 1, Theme.TextDim))
                .Place(new(0, 1), new(0, 1), new(30, y), new(150, 36));
            var input = panel.Add(Theme.Input(name, "", false)).Place(new(0, 1), new(0, 1), new(180, y), new(300, 36));
            return input;
        }
        editor.FilterUniversal = Field("FilterUniversal", "Search all", -64);
        editor.FilterName = Field("FilterName", "Name", -108);
        editor.FilterText = Field("FilterText", "Rules text", -152);
        editor.FilterKeywords = Field("FilterKeywords", "Keywords", -196);
        editor.FilterSubtype = Field("FilterSubtype", "Subtype", -240);

        panel.Add(Theme.Label("CardStatusLabel", "Status", Theme.SmallSize + 1, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(500, -64), new(180, 24));
        editor.CardStatus = panel.Add(Styled(new Dropdown("CardStatus"))).Place(new(0, 1), new(0, 1), new(500, -90), new(190, 36));
        editor.CardStatus.AddOptions(Statuses);
        editor.CardStatus.SetValueWithoutNotify(0);
        editor.CardStatus.RefreshShownValue();
        panel.Add(Theme.Label("FilterSetLabel", "Set", Theme.SmallSize + 1, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(500, -140), new(180, 24));
        editor.FilterSet = panel.Add(Styled(new Dropdown("FilterSet"))).Place(new(0, 1), new(0, 1), new(500, -166), new(190, 36));
        editor.FilterSet.AddOptions(Sets);
        editor.FilterSet.SetValueWithoutNotify(0);
        editor.FilterSet.RefreshShownValue();

        panel.Add(Theme.Label("FactionLabel", "Factions (none ticked: all)", Theme.SmallSize + 1, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(30, -290), new(400, 24));
        editor.VerdanToggle = ThemedToggle(panel, "VerdanToggle", "Verdan").Place(new(0, 1), new(0, 1), new(30, -322), new(150, 28));
        editor.FerroxToggle = ThemedToggle(panel, "FerroxToggle", "Ferrox").Place(new(0, 1), new(0, 1), new(190, -322), new(150, 28));
        editor.PyrandToggle = ThemedToggle(panel, "PyrandToggle", "Pyrand").Place(new(0, 1), new(0, 1), new(350, -322), new(150, 28));
        editor.MortisToggle = ThemedToggle(panel, "MortisToggle", "Mortis").Place(new(0, 1), new(0, 1), new(510, -322), new(150, 28));
        panel.Add(Theme.Label("KindLabel", "Only", Theme.SmallSize + 1, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(30, -366), new(400, 24));
        editor.CreaturesOnly = ThemedToggle(panel, "ShipsToggle", "Creatures").Place(new(0, 1), new(0, 1), new(30, -398), new(150, 28));
        editor.SpellsOnly = ThemedToggle(panel, "EffectsToggle", "Spells").Place(new(0, 1), new(0, 1), new(190, -398), new(150, 28));
        editor.OwnedOnly = ThemedToggle(panel, "OwnedToggle", "Cards I own").Place(new(0, 1), new(0, 1), new(350, -398), new(180, 28));

        var apply = panel.Add(Theme.ButtonNode("ApplyFiltersButton", "Apply"))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 20), new(200, 48));
        apply.Clicked += editor.CloseFilters;
        return shade;
    }

    private static Node BuildSave(Node screen, DeckEditor editor)
    {
        var (shade, panel) = Overlay(screen, "SavePanel", 560, 460, "Save deck");
        editor.ErrorsField = panel.Add(Theme.Label("SaveErrors", "", Theme.SmallSize + 1, Theme.Warning, HAlign.Left));
        editor.ErrorsField.VerticalAlignment = VAlign.Top;
        editor.ErrorsField.RichText = false;
        // A deck far from legal can break many rules at once: the list shrinks to stay inside the panel.
        editor.ErrorsField.AutoSizeMin = 10;
        editor.ErrorsField.Stretch(30, 190, 30, 60);
        editor.SaveReadyField = panel.Add(Theme.Label("SaveReady", "The deck meets every deck rule.", Theme.BodySize, Theme.Gold, HAlign.Center))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -110), new(480, 40));
        editor.SaveReadyField.SetActive(false);
        panel.Add(Theme.Label("OverwriteLabel", "Overwrite saved deck", Theme.SmallSize + 1, Theme.TextDim))
            .Place(new(0, 0), new(0, 0), new(30, 136), new(220, 30));
        editor.SavedDecksList = panel.Add(Styled(new Dropdown("SaveDecksList"))).Place(new(0, 0), new(0, 0), new(250, 134), new(280, 36));
        var buttons = panel.Add(new Node("SaveButtons")
        {
            Layout = new HorizontalLayout { Spacing = 10, ChildForceExpandWidth = true, ChildForceExpandHeight = true },
        }).Place(new(0.5f, 0), new(0.5f, 0), new(0, 74), new(500, 46));
        var saveNew = buttons.Add(Theme.ButtonNode("SaveNewButton", "Save as new"));
        saveNew.Clicked += editor.SaveNew;
        var over = buttons.Add(Theme.ButtonNode("OverwriteButton", "Overwrite"));
        over.Clicked += editor.Overwrite;
        var plain = buttons.Add(Theme.ButtonNode("SaveButton", "Save"));
        plain.Clicked += editor.Save;
        var cancel = panel.Add(Theme.ButtonNode("HideSaveButton", "Cancel", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(180, 44));
        cancel.Clicked += editor.HideSave;
        return shade;
    }

    private static Node BuildSaveComplete(Node screen, DeckEditor editor)
    {
        var (shade, panel) = Overlay(screen, "SaveComplete", 420, 200, "Deck saved");
        panel.Add(Theme.Label("SaveCompleteText", "Your deck has been sent to the server.", Theme.SmallSize + 1, Theme.Text, HAlign.Center))
            .Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 4), new(380, 30));
        var ok = panel.Add(Theme.ButtonNode("SaveCompleteButton", "OK"))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(160, 44));
        ok.Clicked += editor.CloseSaveConfirm;
        return shade;
    }

    private static Node BuildChooser(Node screen, DeckEditor editor)
    {
        var (shade, panel) = Overlay(screen, "LoadPanel", 440, 540, "Load a deck");
        var scroll = panel.Add(new ScrollView("LoadDecksList") { Color = Theme.InputWell }).Stretch(20, 80, 20, 60);
        if (scroll.Content.Layout is VerticalLayout column)
        {
            column.Spacing = 6;
            column.Padding = new Padding(6, 6, 6, 6);
        }
        scroll.AddVerticalScrollbar(8);
        editor.LoadDecksField = scroll.Content;
        var close = panel.Add(Theme.ButtonNode("CloseLoadButton", "Close", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(180, 44));
        close.Clicked += editor.CloseLoad;
        return shade;
    }

    private static Node BuildClipboard(Node screen, DeckEditor editor)
    {
        var (shade, panel) = Overlay(screen, "ClipboardPanel", 620, 460, "Deck list");
        panel.Add(Theme.Label("ClipboardHint", "Copy the list from here, or paste a list and press Import.", Theme.SmallSize, Theme.TextDim, HAlign.Center))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -50), new(560, 24));
        editor.ClipboardInput = panel.Add(Theme.Input("ClipboardInput", "2x Card name", false)).Stretch(24, 80, 24, 84);
        editor.ClipboardInput.CharacterLimit = 0;
        editor.ClipboardInput.TextComponent.VerticalAlignment = VAlign.Top;
        editor.ClipboardInput.TextComponent.FontSize = Theme.SmallSize;
        var buttons = panel.Add(new Node("ClipboardButtons")
        {
            Layout = new HorizontalLayout { Spacing = 12, ChildForceExpandWidth = true, ChildForceExpandHeight = true },
        }).Place(new(0.5f, 0), new(0.5f, 0), new(0, 18), new(380, 46));
        buttons.Add(Theme.ButtonNode("ClipboardImportButton", "Import")).Clicked += editor.ImportFromPanel;
        buttons.Add(Theme.ButtonNode("ClipboardCloseButton", "Close", Theme.ButtonQuiet, Theme.Text)).Clicked += editor.CloseClipboardPanel;
        return shade;
    }

    private static void BuildZoom(Node screen, DeckEditor editor)
    {
        var zoom = FullCardLayout.Zoom(screen, 3, true);
        zoom.Client = editor.Client;
        zoom.ZoomCard = editor.ZoomCard;
        editor.Zoom = zoom;
        editor.FullCardDisplay = zoom.FullCardDisplay;
        editor.CardDisplay = zoom.Slots;
        // The enlarged cards belong to the editor too: a left click closes the zoom, a right click zooms on that card.
        foreach (var slot in zoom.Slots) slot.DeckEditor = editor;
        editor.TipsField = zoom.TipsField;
        editor.FlavorDisplay = zoom.FlavorDisplay;
        editor.ReferenceContainer = zoom.ReferenceContainer;
        editor.ReferenceButtonPrefab = zoom.ReferenceButtonPrefab;
    }

    /// <summary>One deck list row: copies, name, on a dark bar.</summary>
    public static CardInDeck DeckRow(Node parent)
    {
        var row = parent.Add(new Image("cardindeck") { Color = Theme.PanelInset, RaycastTarget = true });
        row.SizeDelta = new(300, RowHeight);
        row.LayoutElement = new LayoutElement { PreferredHeight = RowHeight, FlexibleWidth = 1 };
        row.Add(new Image("cardindeckedge") { Color = Theme.Accent, RaycastTarget = false })
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(4, RowHeight));
        var numberBack = row.Add(new Image("numberback") { Color = Theme.ButtonQuiet, RaycastTarget = false })
            .Place(new(0, 0.5f), new(0, 0.5f), new(10, 0), new(34, 26));
        var number = numberBack.Add(Theme.Label("number", "", Theme.SmallSize + 1, Theme.Gold, HAlign.Center, true)).Stretch();
        var name = row.Add(Theme.Label("cardname", "Unknown card", Theme.SmallSize + 1, Theme.Text, HAlign.Left));
        name.Wrap = false;
        name.RichText = false;
        name.AutoSizeMin = 10;
        name.Stretch(54, 0, 10, 0);
        var view = row.AddBehaviour(new CardInDeck { CardName = name, Number = number });
        view.Hook();
        return view;
    }
}
