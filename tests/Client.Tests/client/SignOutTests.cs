/*
 * Checks the sign-out button of the settings menu from the question to the cleared client. The
 * first test fills the client with things of the account, declines once, accepts once, and then
 * signs in again on the same client to show that it is still usable. Shell.Settle runs the frames
 * in which the logout request and the clean-up finish, so it must come before the checks.
 */
using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Client;

/// <summary>Signing out from the settings menu: asked first, then everything of the account goes and the sign-in screen is back.</summary>
public sealed class SignOutTests
{
    [Fact]
    public void Sign_out_asks_then_ends_the_session_and_leaves_nothing_of_the_account_behind()
    {
        var s = new Shell().SignedIn();
        // Gives the sign-out a running table to destroy; the reference is kept because the list of
        // running games is emptied.
        var table = s.Running(17);
        s.Client.Progress.ShowNotice("New Item(s)!", "75 gold");
        s.Http.On(ServiceContract.Logout, "{\"status\":\"Success\"}");
        s.Client.Settings.SettingsButtonClicked();
        s.H.Frame();
        Assert.True(s.H.IsVisible("SignOutButton"));

        s.H.Click("SignOutButton");
        Assert.Equal("Sign out?", s.H.Text("ConfirmDialogTitle"));
        s.H.Click("ConfirmNo");
        s.Settle();
        // Declining must leave the session alone, so no logout may have gone out even after frames
        // have run.
        Assert.Empty(s.Http.To(ServiceContract.Logout));
        Assert.Equal("Main", s.Client.Focus);

        s.H.Click("SignOutButton");
        s.H.Click("ConfirmYes");
        s.Settle();

        Assert.Single(s.Http.To(ServiceContract.Logout));
        Assert.Equal("Login", s.Client.Focus);
        Assert.Equal(SignInState.NotLoggedIn, s.Client.Session.SignInState);
        Assert.False(s.H.IsVisible("SettingsPanel"));
        Assert.Null(s.Client.Lobby.PollTimer);
        Assert.True(table.Node.IsDestroyed);
        Assert.Empty(s.Client.Lobby.GamesRunning);
        Assert.Empty(s.Client.Progress.Inventory);
        Assert.Empty(s.Notices);
        Assert.Equal("–", s.Client.Progress.Readouts!.Gold.Text);
        // The user name stays for the next sign-in, while the password goes from both the input
        // and the credential store.
        Assert.Equal("rhea", s.Client.Session.Screen!.UsernameField.Text);
        Assert.Equal("", s.Client.Session.Screen!.PasswordField.Text);
        Assert.False(s.Credentials.Secrets.ContainsKey(SessionController.PasswordCredential));

        // Polls no more: nothing goes out with a session the service has forgotten.
        var polls = s.Http.To(ServiceContract.Poll).Count;
        s.H.Step(5);
        Assert.Equal(polls, s.Http.To(ServiceContract.Poll).Count);
        Assert.Empty(s.Errors);

        // A second sign-in loads the lobby again and polls again.
        s.SignIn();
        Assert.NotNull(s.Client.Lobby.PollTimer);
        Assert.Equal("1,250", s.Client.Progress.Readouts!.Gold.Text);
    }

    [Fact]
    public void The_menu_offers_no_sign_out_before_sign_in()
    {
        var s = new Shell();
        s.Client.Settings.SettingsButtonClicked();
        s.H.Frame();
        Assert.True(s.H.IsVisible("SettingsPanel"));
        Assert.False(s.H.IsVisible("SignOutButton"));
    }
}
