/*
 * Walks through the table tutorial, the screens tutorial, the newcomer's welcome and the rules
 * page on a signed-in or newly registered client. Screens are opened with SwitchFocus or by
 * clicking, and a few frames then pass before their guide or page is read. The guide's current
 * step names a target node, and AssertFrames checks that the dimmer has come to rest around it.
 * Tests therefore let time pass after each change of step before they measure anything.
 */
namespace Lanes.Client.Tests.Client;

/// <summary>
/// The tutorial as a newcomer meets it: the table explained step by step with the dimmer on each
/// part, the screens around the matches on the real screens, the rules page, and the welcome.
/// </summary>
public class TutorialTests
{
    /// <summary>
    /// Expects the slide to be over, so callers step the clock first. The step's title goes into
    /// each message because the callers loop, and a failure would otherwise not say which step
    /// broke.
    /// </summary>
    private static void AssertFrames(TutorialDimmer dimmer, Node element, string step)
    {
        Assert.True(dimmer.Node.ActiveInHierarchy, step + ": the dimmer is off");
        Assert.False(dimmer.Sliding, step + ": still sliding");
        Assert.True(DimmerFrames.Frames(dimmer, element), $"{step}: framed {DimmerFrames.Frame(dimmer, element)}");
    }

    /// <summary>
    /// Opens the table tutorial from the lobby and hands back its behaviour; the assertion stops a
    /// test early if the guide has not started after four frames.
    /// </summary>
    private static (Shell S, TableTutorial Tutorial) TableTutorialShown()
    {
        var s = new Shell().SignedIn();
        s.Client.SwitchFocus("Tutorial");
        s.H.Frames(4);
        var tutorial = s.Client.Tutorial!.GetBehaviour<TableTutorial>()!;
        Assert.NotNull(tutorial.Guide?.Current);
        return (s, tutorial);
    }

    [Fact]
    public void Each_step_of_the_table_tutorial_frames_its_part_of_the_table_and_Next_and_Back_move_between_them()
    {
        var (s, tutorial) = TableTutorialShown();
        var guide = tutorial.Guide!;
        var table = tutorial.Table!;
        // The titles come from the same Steps method the guide uses, so this checks that the guide
        // keeps them all in order; the two names below pin actual content.
        var expected = TableTutorial.Steps(table).Select(step => step.Title).ToList();
        Assert.Equal(expected, guide.Steps.Select(step => step.Title));
        Assert.Contains("Your hand", expected);
        Assert.Contains("The action wheel", expected);

        var titles = new List<string>();
        for (var i = 0; i < guide.Steps.Count; i++)
        {
            // Two seconds let the dimmer finish sliding, which AssertFrames insists on.
            s.H.Step(2);
            var step = guide.Current!;
            titles.Add(step.Title);
            Assert.Equal(step.Title, s.H.Text("TutorialTitle"));
            Assert.Equal($"{i + 1} / {guide.Steps.Count}", s.H.Text("TutorialCounter"));
            // A step may have no target, and then the dimmer must be off instead of framing
            // something left from the step before.
            if (step.Target() is { } element) AssertFrames(guide.Dimmer, element, step.Title);
            else Assert.False(guide.Dimmer.Node.ActiveInHierarchy);
            // The panel never covers what it explains.
            if (step.Target() is { } target && guide.Panel.ScreenBounds().Intersect(target.ScreenBounds()) is var covered)
                Assert.True(covered.Width * covered.Height < 1, step.Title + ": the panel covers it");
            // Next is not clicked on the last step, because there it leaves the tutorial for the
            // practice match.
            if (i + 1 < guide.Steps.Count) s.H.Click("TutorialNext");
        }
        Assert.Equal(expected, titles);
        Assert.Equal(table.HandField, guide.Steps[1].Target());
        Assert.Equal(table.TurnButton, guide.Steps.Single(step => step.Title == "The turn button").Target());

        s.H.Click("TutorialBack");
        s.H.Frame();
        // The loop ends on index Count - 1, so one Back gives Count - 2.
        Assert.Equal(guide.Steps.Count - 2, guide.Index);
        Assert.Equal("Tutorial", s.Client.Focus);
    }

    [Fact]
    public void The_last_step_leads_on_to_the_practice_match_and_the_table_goes_with_the_screen()
    {
        var (s, tutorial) = TableTutorialShown();
        // Taken before leaving, so that the destroyed node can still be examined once the screen
        // has let go of it.
        var table = tutorial.Table!;
        while (tutorial.Guide!.Index + 1 < tutorial.Guide.Steps.Count) tutorial.Guide.Next();
        s.H.Frame();
        // On the last step the Next button's label names where it leads.
        Assert.Equal("Practice match", s.H.Text("TutorialNextLabel"));

        s.H.Click("TutorialNext");
        s.H.Frames(2);

        Assert.Equal("Tutorial2", s.Client.Focus);
        Assert.True(s.H.IsVisible("PracticeStart"));
        Assert.True(table.Node.IsDestroyed);
        Assert.Null(tutorial.Guide);
    }

    [Fact]
    public void Escape_or_Leave_goes_back_to_the_lobby_and_the_table_sends_nothing_meanwhile()
    {
        var (s, tutorial) = TableTutorialShown();
        var sent = s.Http.Requests.Count;
        // The local table is only looked at: a click on its wheel goes nowhere.
        s.H.Click(tutorial.Table!.WheelButtons[0]);
        // Keep this short: polling starts five seconds after the load, and a poll would change the
        // request count.
        s.H.Step(1);
        Assert.Equal(sent, s.Http.Requests.Count);

        s.H.Press(Key.Escape);
        s.H.Frames(2);
        Assert.Equal("Main", s.Client.Focus);

        s.Client.SwitchFocus("Tutorial");
        s.H.Frames(4);
        // Shown again, it starts over.
        Assert.Equal(0, tutorial.Guide!.Index);
        s.H.Click("TutorialClose");
        s.H.Frame();
        Assert.Equal("Main", s.Client.Focus);
    }

    [Fact]
    public void The_screens_tutorial_shows_each_real_screen_under_its_steps_and_each_opening_reports_the_tutorial_once()
    {
        var s = new Shell().SignedIn();
        // Scripted before the screen opens, since opening it is what sends the claim.
        s.Http.On(ServiceContract.ClaimAchievement, "{\"status\":\"Success\",\"earned\":true}");
        s.Client.SwitchFocus("Tutorial3");
        s.H.Frames(3);
        var tutorial = s.Client.Tutorial3!.GetBehaviour<ScreensTutorial>()!;
        var guide = tutorial.Guide!;
        Assert.Single(s.Http.To(ServiceContract.ClaimAchievement));

        var screens = new List<string>();
        for (var i = 0; i < guide.Steps.Count; i++)
        {
            s.H.Step(2);
            var step = guide.Current!;
            // Single throws unless exactly one of the three screens is shown, so this also catches
            // two showing at once or none.
            var under = new[] { "DeckEditor", "PacksScreen", "MainScreen" }.Single(name => ClientControl.IsShown(s.H.Node(name)));
            // Records a screen only when it changes, so several steps on one screen give one
            // entry, and a return to an earlier screen would add an extra one and fail the
            // comparison below.
            if (screens.LastOrDefault() != under) screens.Add(under);
            Assert.NotNull(step.Target());
            AssertFrames(guide.Dimmer, step.Target()!, step.Title);
            if (i + 1 < guide.Steps.Count) guide.Next();
        }
        Assert.Equal(new[] { "DeckEditor", "PacksScreen", "MainScreen" }, screens);
        // Comparing with the editor's own button shows that the tutorial points at the real screen
        // and not at a copy.
        Assert.Contains(guide.Steps, step => step.Title == "Saving" && step.Target() == s.Client.Decks.Editor!.SaveButton);
        Assert.Contains(guide.Steps, step => step.Title == "The deck counter" && step.Target() == s.Client.Decks.Editor!.Count);

        s.H.Click("TutorialNext");
        s.H.Frames(2);
        Assert.Equal("Main", s.Client.Focus);
        Assert.True(ClientControl.IsShown(s.H.Node("MainScreen")));
        Assert.False(ClientControl.IsShown(s.H.Node("DeckEditor")));

        // Opened again, it reports again; the service grants the achievement only once.
        s.Client.SwitchFocus("Tutorial3");
        s.H.Frames(3);
        Assert.Equal(2, s.Http.To(ServiceContract.ClaimAchievement).Count);
        Assert.Equal(0, tutorial.Guide!.Index);
    }

    [Fact]
    public void A_new_account_is_welcomed_once_with_the_tutorial_and_How_to_play_opens_it_any_time()
    {
        var s = new Shell().Lobby();
        s.Http.On(ServiceContract.Register, "{\"status\":\"Success\"}");
        s.H.Click("RegisterOpenButton");
        s.Client.Session.Screen!.RegisterUsername.Text = "newcomer";
        s.Client.Session.Screen!.RegisterPassword.Text = "pw";
        s.Client.Session.Screen!.RegisterPasswordConfirm.Text = "pw";
        s.H.Click("RegisterSubmit");
        // The accepted registration signs in by itself, so the wait is for the lobby's poll timer.
        s.H.RunUntil(() => s.Client.Lobby.PollTimer != null);
        s.H.Frame();

        Assert.True(s.H.IsVisible("HowToPlayPanel"));
        Assert.Equal(HowToPlay.WelcomeTitle, s.H.Text("HowToPlayTitle"));
        Assert.Equal("Not now", s.H.Text("HowToPlayCloseLabel"));
        s.H.Click("HowToPlayClose");
        s.H.Frame();
        Assert.False(s.H.IsVisible("HowToPlayPanel"));

        // The next sign-in is no newcomer's.
        s.SignIn();
        // Gives the panel time to appear, so that its absence means something.
        s.H.Frames(2);
        Assert.False(s.H.IsVisible("HowToPlayPanel"));

        s.H.Click("HowToPlayButton");
        s.H.Frame();
        // The same panel has two titles: the welcome for a new account, and the menu title when
        // opened by the button.
        Assert.Equal(HowToPlay.MenuTitle, s.H.Text("HowToPlayTitle"));
        s.H.Click("HowToPlayTable");
        s.H.Frames(4);
        Assert.Equal("Tutorial", s.Client.Focus);
        Assert.False(s.H.IsVisible("HowToPlayPanel"));
    }

    /// <summary>
    /// The welcome belongs to registering, not to a client's first sign-in: these stores are fresh
    /// too, yet only the button is there.
    /// </summary>
    [Fact]
    public void A_player_who_signs_in_to_an_existing_account_is_not_welcomed()
    {
        var s = new Shell().SignedIn();
        s.H.Frames(2);
        Assert.False(s.H.IsVisible("HowToPlayPanel"));
        Assert.True(s.H.IsVisible("HowToPlayButton"));
    }

    [Fact]
    public void The_rules_page_pictures_every_section_with_its_element_framed_and_opens_from_the_lobby_and_a_table()
    {
        var s = new Shell().SignedIn();
        s.H.Click("HowToPlayButton");
        s.H.Click("HowToPlayRules");
        s.H.Frames(3);
        var page = s.Client.Rules!;
        Assert.True(s.H.IsVisible("RulesPanel"));
        var titles = RulesPage.Sections.Select(section => section.Title).ToList();
        foreach (var keyword in new[] { "Armor N", "Swift", "Guard", "Drain", "Ranged", "Regenerate N" }) Assert.Contains(keyword, titles);

        for (var i = 0; i < RulesPage.Sections.Count; i++)
        {
            // The buttons are named by the section's index, so their order must match
            // RulesPage.Sections.
            s.H.Click("RulesSection" + i);
            s.H.Step(1.5);
            Assert.Equal(RulesPage.Sections[i].Title, s.H.Text("RulesTitle"));
            // A section finds its element in the page's own table, which exists only while the
            // page is open.
            var element = RulesPage.Sections[i].Element(page.Table!);
            Assert.NotNull(element);
            AssertFrames(page.Dimmer!, element, RulesPage.Sections[i].Title);
            // The element is in the picture's window.
            var window = page.Picture.ScreenBounds();
            var shown = window.Intersect(element.ScreenBounds());
            // At least nine tenths of the element's area must lie in the window: one of 100 by 200
            // needs 18,000 of its 20,000 showing.
            Assert.True(shown.Width * shown.Height >= 0.9f * element.ScreenBounds().Width * element.ScreenBounds().Height, RulesPage.Sections[i].Title + " is out of the picture");
        }
        // The keyword pictures show the creatures that carry them.
        var archer = RulesPage.Sections[titles.IndexOf("Ranged")].Element(page.Table!)!.GetBehaviour<Lanes.Client.Match.CardOnBoard>();
        // Goes from the framed card's number to the table's data for it, so the picture must show
        // a creature that really has the keyword. The key is the number as culture-independent
        // text.
        Assert.Contains("Ranged", page.Table!.ObjectsInPlay[archer!.CardNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)]["keyword"].Json);

        s.H.Press(Key.Escape);
        s.H.Frame();
        Assert.False(s.H.IsVisible("RulesPanel"));
        Assert.Null(page.Table);

        // A running match's table has a Rules button.
        var table = s.Running(5);
        // A running match's focus name is its id as text.
        s.Client.SwitchFocus("5");
        s.H.Frames(2);
        s.H.Click(table.Node.Find("rulesbutton")!);
        s.H.Frames(2);
        Assert.True(s.H.IsVisible("RulesPanel"));
        // The rules open over the match without taking the focus, so the player is still at table
        // 5.
        Assert.Equal("5", s.Client.Focus);
    }
}
