/*
 * Checks which panel one press of Escape closes and that the screen beneath keeps its focus. Tests
 * drive a Shell: they switch focus, open panels by click or by direct call, press the key, then
 * read visibility and Client.Focus. One test runs a table of single panels, one stacks four, and
 * one presses again with nothing left to close.
 */
namespace Lanes.Client.Tests.Client;

/// <summary>Escape closes the dialog or panel on top, on every screen, and leaves the screen under it as it was.</summary>
public sealed class EscapeTests
{
    /// <summary>Where the player is, what they open there, and the panel that must go.</summary>
    public static TheoryData<string, string, string, string> Panels => new()
    {
        { "Deck", "FiltersButton", "FilterPanel", "DeckEditor" },
        { "Deck", "SaveDeckButton", "SavePanel", "DeckEditor" },
        { "Deck", "LoadDeckButton", "LoadPanel", "DeckEditor" },
        { "Deck", "ImportButton", "ClipboardPanel", "DeckEditor" },
        { "Main", "QuickUntimedButton", "DeckChooser", "MainScreen" },
        { "Main", "SettingsButton", "SettingsMenu", "MainScreen" },
        { "Login", "RegisterOpenButton", "RegisterPanel", "LoginScreen" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_panel_just_opened_and_the_screen_stays(string screen, string opener, string panel, string screenNode)
    {
        var s = new Shell();
        // The login row runs without signing in, since its register panel belongs to a player who
        // has no session yet.
        if (screen != "Login") s.SignedIn();
        s.Client.SwitchFocus(screen);
        s.H.Frame();
        s.H.Click(opener);
        // Without this check a click that opened nothing would also pass the assertions after
        // Escape.
        Assert.True(s.H.IsVisible(panel));

        s.H.Press(Key.Escape);

        Assert.False(s.H.IsVisible(panel));
        Assert.True(s.H.IsVisible(screenNode));
        Assert.Equal(screen, s.Client.Focus);
    }

    // An error screen is destroyed when dismissed, the other panels are hidden.
    private static bool Shown(Shell s, string name) => s.H.Root.Find(name) is { } n && Headless.IsVisible(n);

    [Fact]
    public void Stacked_panels_close_one_per_press_from_the_top_down()
    {
        var s = new Shell().SignedIn();
        s.Client.SwitchFocus("Deck");
        s.H.Frame();
        s.H.Click("SaveDeckButton");
        s.Client.Settings.SettingsButtonClicked();
        s.H.Frame();
        s.H.Click("ChooseAvatarButton");
        s.Client.ShowError("The service is away.");
        s.H.Frame();

        // This is the reverse of the opening order: save, settings, avatar, error. Each press may
        // take only the panel on top.
        foreach (var top in new[] { "ErrorPanel", "AvatarChooser", "SettingsPanel", "SavePanel" })
        {
            Assert.True(Shown(s, top));
            s.H.Press(Key.Escape);
            Assert.False(Shown(s, top));
        }
        Assert.True(s.H.IsVisible("DeckEditor"));
    }

    [Fact]
    public void Escape_closes_the_opened_pack_and_then_nothing_more()
    {
        var s = new Shell().SignedIn();
        s.Client.FocusPacks();
        s.Client.Progress.Packs!.OpenDisplay.SetActive(true);
        s.H.Frame();

        s.H.Press(Key.Escape);
        // The second press finds no open pack, and must not leave the packs screen either.
        s.H.Press(Key.Escape);

        Assert.False(s.H.IsVisible("PackOpenDisplay"));
        Assert.True(s.H.IsVisible("PacksScreen"));
        Assert.Equal("Packs", s.Client.Focus);
    }
}
