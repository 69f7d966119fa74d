using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>
/// The way into the tutorial and the rules: the lobby's "How to play" opens it, and the first sign-in
/// of a newly registered account opens it with a welcome.
/// </summary>
public sealed class HowToPlay : Behaviour
{
    public const string WelcomeTitle = "Welcome to Lanes";
    public const string MenuTitle = "How to play";

    public required IScreens Screens { get; init; }
    public required TextField Title { get; init; }
    public required TextField Text { get; init; }
    public required Button TableButton { get; init; }
    public required Button PracticeButton { get; init; }
    public required Button ScreensButton { get; init; }
    public required Button RulesButton { get; init; }
    public required Button CloseButton { get; init; }

    /// <summary>Opens the rules page over the current screen.</summary>
    public required Action OpenRules { get; init; }

    /// <summary>Shows the panel; <paramref name="welcome"/> greets a newcomer.</summary>
    public void Open(bool welcome)
    {
        Title.Text = welcome ? WelcomeTitle : MenuTitle;
        Text.Text = welcome
            ? "New to the game? The tutorial shows you the table, plays a practice match with you and explains decks, packs and events, " +
              "in about five minutes. You can always come back to it under How to play."
            : "Start with the table, then play a practice match against a gentle bot, then see decks, packs and events. " +
              "The rules page explains every rule and keyword.";
        if (CloseButton.Label != null) CloseButton.Label.Text = welcome ? "Not now" : "Close";
        Node.SetActive(true);
    }

    public void Close() => Node.SetActive(false);

    /// <summary>Closes the panel and shows the named tutorial screen.</summary>
    public void Go(string screen)
    {
        Close();
        Screens.SwitchFocus(screen);
    }

    /// <summary>
    /// After a sign-in has loaded everything: greets a new account's player, once, unless the
    /// tutorial is somehow done already.
    /// </summary>
    public void OfferAfterSignIn(SessionController session, ProgressController progress)
    {
        if (!session.TakeNewAccount()) return;
        var key = ProgressController.TutorialAchievement.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (progress.Achievements.TryGetValue(key, out var done) && done.Earned) return;
        if (Screens.Focus == "Main") Open(welcome: true);
    }
}
