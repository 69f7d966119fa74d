/*
 * Exercises registering, signing in and signing out, checking both the form fields sent to the
 * scripted service and what the screens then show. A test builds its own Shell, scripts replies by
 * script name, then acts through Shell.SignIn, node clicks or the session controller directly.
 * Shell.SignIn returns once the lobby has its poll timer or the session has fallen back to
 * NotLoggedIn, so a test can read the outcome straight after it. Replies must be scripted before
 * the action that asks for them. Stores outlive a client only where a test hands the same settings
 * and credentials to two shells.
 */
namespace Lanes.Client.Tests.Client;

public class SignInTests
{
    [Fact]
    public void A_sign_in_sends_no_session_and_every_later_request_ends_with_the_token()
    {
        // SignedIn scripts a full set of lobby replies and itself asserts that the poll timer
        // exists, so a broken load fails here, before the checks below.
        var s = new Shell().SignedIn();

        var login = s.Http.Last(ServiceContract.Login);
        Assert.Equal(new[] { "username", "password", "version" }, login.FieldNames);
        Assert.Equal("rhea", login.Field("username"));
        Assert.Equal("pw", login.Field("password"));

        // SkipWhile drops only the leading login, which has no token yet; the NotEmpty check keeps
        // the Assert.All below from passing on an empty list.
        var later = s.Http.Requests.SkipWhile(r => r.Script == ServiceContract.Login).ToList();
        Assert.NotEmpty(later);
        // The position matters as well as the value: the session pair has to be the last field of
        // the form.
        Assert.All(later, r => Assert.Equal(("session", Shell.Token), (r.Form[^1].Key, r.Form[^1].Value)));

        Assert.Equal("Main", s.Client.Focus);
        Assert.Equal(SignInState.LoggedIn, s.Client.Session.SignInState);
        // The reply's "Rhea" differs by its capital from the typed "rhea", so this proves the
        // lobby shows the service's name; the 7 and 40 below are likewise the reply's playerid and
        // lastNumber.
        Assert.Equal("Rhea", s.Client.Lobby.Screen!.NameField.Text);
        Assert.Equal(7, s.Client.Session.UserId);
        Assert.Equal(40, s.Client.Lobby.LastNumber);
        Assert.True(s.H.Log.Contains("Logged in!"));
    }

    /// <summary>
    /// Runs once with a logout the service accepts and once with one that fails; both must end
    /// signed out with no error screen, so signing out cannot depend on the service answering.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Signing_out_revokes_the_session_and_no_later_request_carries_it(bool serviceAway)
    {
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.Logout, "{\"status\":\"Success\"}");
        if (serviceAway) s.Http.Fail(ServiceContract.Logout);

        // Set only after the awaited SignOut returns, so RunUntil below stops when the whole
        // sign-out is over and not merely when its request has gone.
        var done = false;
        s.H.Scheduler.Run(async () =>
        {
            await s.Client.Session.SignOut();
            done = true;
        });
        s.H.RunUntil(() => done);

        Assert.Equal(Shell.Token, s.Http.Last(ServiceContract.Logout).Field("session"));
        Assert.Equal(SignInState.NotLoggedIn, s.Client.Session.SignInState);
        Assert.Empty(s.Errors);
        // Requests made so far, logout included, may rightly carry the token. Skipping this many
        // leaves those sent in the following second, and none at all also passes.
        var count = s.Http.Requests.Count;
        s.H.Step(1.0);
        Assert.All(s.Http.Requests.Skip(count), r => Assert.Equal(0, r.CountOf("session")));
    }

    [Fact]
    public void The_load_sequence_runs_in_order_then_the_poll_starts_after_five_seconds()
    {
        var s = new Shell().SignedIn();
        // Lists that tasks reload on their own (decks after events, queues after matches) come again later: the order of first requests is the sequence.
        Assert.Equal(new[] { "login", "gettips", "getinventory", "getdecks", "getcarddata", "getevents", "getmyevents", "mygames", "getmyqueues", "achievements", "levels" },
            s.Http.Requests.Select(r => r.Script).Distinct());
        // The scripted levels reply says level 3 with 40 experience, so the readouts are 3, the
        // next level 4, and 40.
        Assert.Equal(("3", "4", "40"), (s.Client.Progress.Readouts!.LevelCurrent.Text, s.Client.Progress.Readouts!.LevelNext.Text, s.Client.Progress.Readouts!.ExpCurrent.Text));
        Assert.Equal(40, s.Client.Progress.Readouts!.ExpTrack.Value);
        // The levels list holds entries for 2 and 4, so the highest is 4 although the player is at
        // 3.
        Assert.Equal(4, s.Client.Progress.HighestLevel);
        Assert.True(s.Client.Progress.Levels.ContainsKey("2"));
        Assert.Equal("1,250", s.Client.Progress.Readouts!.Gold.Text);
        Assert.Equal(1250, s.Client.Progress.Inventory["Currency.Gold"].Count);
        Assert.Equal("May battle at once.", s.Client.Catalogue.Tips["Swift"]);
        Assert.True(s.Client.Catalogue.AllCards.ContainsKey("1"));

        // 4.9 seconds give no poll and 5.1 give the first. One more second brings the total to
        // three, which fits polls at about 5.0, 5.5 and 6.0.
        s.H.Step(4.9);
        Assert.Empty(s.Http.To(ServiceContract.Poll));
        s.H.Step(0.2);
        Assert.Single(s.Http.To(ServiceContract.Poll));
        s.H.Step(1.0);
        Assert.Equal(3, s.Http.To(ServiceContract.Poll).Count);
    }

    [Fact]
    public void A_step_that_fails_is_logged_and_the_rest_of_the_sequence_still_runs()
    {
        // Lobby comes first so that every other step has a reply and the inventory is the only one
        // to fail.
        var s = new Shell().Lobby();
        s.Http.FailAlways(ServiceContract.GetInventory, error: "inventory broke");
        s.SignIn();
        Assert.Contains(s.H.Log.Errors, l => l.Contains("inventory broke", StringComparison.Ordinal));
        Assert.Equal(new[] { "Error inventory broke" }, s.Errors);
        // The matches are requested after the inventory in the load sequence, so this request
        // shows that the sequence went on past the failure.
        Assert.Single(s.Http.To(ServiceContract.MyGames));
        Assert.NotNull(s.Client.Lobby.PollTimer);
    }

    /// <summary>
    /// The first row has a session but a lower-case "success": the status is matched by case, so it
    /// is still a refusal. The last row cannot be parsed, so the client supplies its own message.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"success\",\"session\":\"x\",\"message\":\"nope\"}", "nope")]
    [InlineData("{\"status\":\"Failed\",\"message\":\"Wrong password.\"}", "Wrong password.")]
    [InlineData("not json", "The service's reply could not be read. Please try again.")]
    public void A_refused_sign_in_shows_the_message_and_brings_the_button_back(string reply, string message)
    {
        var s = new Shell();
        s.Http.On(ServiceContract.Login, reply);
        s.SignIn();
        Assert.Equal(message, s.Client.Session.Screen!.SignInMessage.Text);
        Assert.Equal(Theme.Warning, s.Client.Session.Screen!.SignInMessage.Color);
        Assert.Equal(SignInState.NotLoggedIn, s.Client.Session.SignInState);
        Assert.True(s.Client.Session.Screen!.LoginButton.ActiveInHierarchy);
        Assert.Equal("Login", s.Client.Focus);
        // The login is the sole request, so a refusal starts none of the load sequence.
        Assert.Single(s.Http.Requests);
    }

    [Fact]
    public void While_a_sign_in_is_under_way_the_button_gives_way_to_a_notice()
    {
        var s = new Shell().Lobby();
        s.Http.Hold(ServiceContract.Login);
        // With the reply held, neither condition SignIn waits for comes true; its wait runs out
        // and the test goes on with the sign-in still pending.
        s.SignIn();
        s.H.Frame();
        Assert.False(s.Client.Session.Screen!.LoginButton.ActiveSelf);
        Assert.Contains("Signing in…", s.H.VisibleTexts());
        // Enter normally submits the sign-in form; pressed while one is pending it must not send a
        // second login.
        s.H.Press(Key.Enter);
        Assert.Single(s.Http.To(ServiceContract.Login));
        s.Http.Unhold(ServiceContract.Login);
        s.Http.ReleaseAll();
        s.H.RunUntil(() => s.Client.Lobby.PollTimer != null);
        Assert.Equal("Main", s.Client.Focus);
    }

    [Fact]
    public void A_failed_transfer_shows_the_error_and_leaves_the_player_on_the_sign_in_screen()
    {
        var s = new Shell();
        s.Http.Fail(ServiceContract.Login, error: "Cannot resolve destination host");
        s.SignIn();
        // A transfer failure goes to the error screen with "Error " in front, unlike a refusal,
        // whose text appears in the sign-in message.
        Assert.Equal(new[] { "Error Cannot resolve destination host" }, s.Errors);
        Assert.Equal(SignInState.NotLoggedIn, s.Client.Session.SignInState);
        Assert.True(s.Client.Session.Screen!.LoginButton.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows cover accepted and remembered, refused, and accepted with the box unticked. The
    /// kept column is the newly stored password, or null when the new one must not be stored.
    /// </summary>
    [Theory]
    [InlineData(true, true, "secret")]
    [InlineData(false, true, null)]
    [InlineData(true, false, null)]
    public void The_password_is_kept_only_after_a_successful_sign_in_with_remember_me_on_and_filled_in_at_the_next_start(bool accepted, bool remember, string? kept)
    {
        var settings = new MemorySettings();
        var credentials = new MemoryCredentials();
        // A password kept from an earlier sign-in: a refused one leaves it, unticking the box removes it.
        credentials.Secrets["password"] = "older";
        var first = new Shell(settings, credentials);
        first.H.Frame();
        Assert.True(first.Client.Session.Screen!.RememberToggle.IsOn);
        // The toggle starts on, as just asserted, so one click turns it off.
        if (!remember) first.H.Click(first.Client.Session.Screen!.RememberToggle);
        if (accepted) first.Lobby();
        else first.Http.On(ServiceContract.Login, "{\"status\":\"Failed\",\"message\":\"no\"}");
        first.SignIn("ada", "secret");
        first.H.Frame();
        Assert.Equal("ada", settings.GetString("username"));
        // Works out to "secret" for the first row, "older" for the refused one, since null falls
        // back to the earlier password, and null for the unticked one.
        Assert.Equal(kept ?? (remember ? "older" : null), credentials.Secrets.GetValueOrDefault("password"));
        // The user name lives in the settings, the password only in the credential store.
        Assert.False(settings.HasKey("password"));

        // The same two stores under a new client stand for a restart; everything below must come
        // from them, as nothing is typed into this shell.
        var second = new Shell(settings, credentials);
        second.H.Frame();
        Assert.Equal("ada", second.Client.Session.Screen!.UsernameField.Text);
        Assert.Equal(credentials.Secrets.GetValueOrDefault("password") ?? "", second.Client.Session.Screen!.PasswordField.Text);
        Assert.Equal(remember, second.Client.Session.Screen!.RememberToggle.IsOn);
        // The newcomer's panel stays down in all three rows, even the refused one, because the
        // user name was saved either way.
        Assert.False(second.Client.Session.Screen!.NewUserMessage.ActiveSelf);
        Assert.Same(second.Client.Session.Screen!.UsernameField, second.H.Events.Focused);
    }

    /// <summary>
    /// Counterpart of the restart above: with fresh stores there is no user name to fill in, so the
    /// panel is up.
    /// </summary>
    [Fact]
    public void A_first_run_leaves_the_inputs_empty_and_the_welcome_panel_up()
    {
        var s = new Shell();
        s.H.Frame();
        Assert.Equal("", s.Client.Session.Screen!.UsernameField.Text);
        Assert.Equal("", s.Client.Session.Screen!.PasswordField.Text);
        Assert.True(s.Client.Session.Screen!.NewUserMessage.ActiveSelf);
        Assert.Contains("Welcome, newcomer", s.H.VisibleTexts());
    }

    /// <summary>
    /// The alert arrives as text, and the word "false" in it means there is none; the second row's
    /// text is shown as it is, without the "Error " prefix.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"Success\",\"versionalert\":\"false\"}", new string[0])]
    [InlineData("{\"status\":\"Success\",\"versionalert\":\"A newer client is out.\"}", new[] { "A newer client is out." })]
    public void A_version_alert_goes_on_the_error_screen_and_loading_goes_on(string reply, string[] errors)
    {
        var s = new Shell().Lobby(reply);
        s.SignIn();
        Assert.Equal(errors, s.Errors);
        Assert.NotNull(s.Client.Lobby.PollTimer);
    }

    /// <summary>
    /// Enter is tied to the sign-in inputs: with the registration email focused it sends nothing,
    /// while the keypad's Enter in the password input sends one login.
    /// </summary>
    [Fact]
    public void Enter_in_the_password_input_signs_in_but_not_from_the_registration_inputs()
    {
        var s = new Shell().Lobby();
        s.Client.Session.OpenRegistration();
        s.H.Frame();
        s.H.Click(s.H.Node("RegisterEmailInput"));
        s.H.Press(Key.Enter);
        Assert.Empty(s.Http.Requests);

        s.Client.Session.CancelRegistration();
        s.H.Click(s.H.Node("PasswordInput"));
        s.H.Type("pw");
        s.H.Press(Key.KeypadEnter);
        Assert.Single(s.Http.To(ServiceContract.Login));
        Assert.True(s.H.Log.Contains("Pressing button"));
    }

    [Fact]
    public void Tab_moves_from_the_user_name_to_the_password()
    {
        var s = new Shell();
        s.H.Click(s.H.Node("UsernameInput"));
        s.H.Type("rhea");
        s.H.Press(Key.Tab);
        // Typing goes to the focused input, so the text landing in the password field is what
        // proves that Tab moved the focus.
        s.H.Type("pw");
        Assert.Equal("rhea", s.Client.Session.Screen!.UsernameField.Text);
        Assert.Equal("pw", s.Client.Session.Screen!.PasswordField.Text);
    }

    [Fact]
    public void Registration_with_only_a_name_typed_sends_generated_values_and_signs_in_and_is_remembered_by_that_name()
    {
        var settings = new MemorySettings();
        var credentials = new MemoryCredentials();
        var s = new Shell(settings, credentials).Lobby();
        // The registration reply here is plain text, not JSON, and still counts as accepted.
        s.Http.On(ServiceContract.Register, "Registration Success!");
        s.Client.Session.OpenRegistration();
        s.Client.Session.Screen!.RegisterUsername.Text = "rhea";
        s.H.Frame();
        s.H.Click(s.H.Node("RegisterSubmit"));
        // Nobody presses the sign-in button here: an accepted registration signs in by itself, and
        // the poll timer marks the end of that load.
        s.H.RunUntil(() => s.Client.Lobby.PollTimer != null);

        var sent = s.Http.Last(ServiceContract.Register);
        Assert.Equal(new[] { "username", "password", "password2", "email" }, sent.FieldNames);
        var pass = sent.Field("password")!;
        var mail = sent.Field("email")!;
        Assert.Matches("^[A-Za-z0-9]{25}$", pass);
        Assert.Matches("^[A-Za-z0-9]{25}$", mail);
        Assert.Equal(pass, sent.Field("password2"));
        // Two generated values of 25 characters make 50 draws. The repeated password copies the
        // first one; drawing it anew would give 75 and a mismatch.
        Assert.Equal(50, s.Random.Draws);

        var login = s.Http.Last(ServiceContract.Login);
        Assert.Equal("rhea", login.Field("username"));
        Assert.Equal(pass, login.Field("password"));
        Assert.Equal("rhea", settings.GetString("username"));
        // The player never typed this password, so the store must hold exactly the value sent for
        // the next start to fill it in.
        Assert.Equal(pass, credentials.Secrets["password"]);
        Assert.False(s.Client.Session.Screen!.RegistrationPanel.ActiveSelf);
        Assert.Equal("Main", s.Client.Focus);
    }

    [Fact]
    public void Generated_values_draw_each_letter_from_the_secure_source()
    {
        var s = new Shell();
        // Shell scripts the draws 7, 30, 61, 0, 45. Each is an index into A–Z (0–25), a–z (26–51)
        // and 0–9 (52–61): 7 is H, 30 is e, 61 is 9, 0 is A and 45 is t. Reordering that alphabet
        // breaks this test.
        Assert.Equal("H" + "e" + "9" + "A" + "t", s.Client.Session.Generate()[..5]);
    }

    /// <summary>
    /// The second row leaves the repeat empty beside a typed password: that is a mismatch too, not
    /// a request for a generated value.
    /// </summary>
    [Theory]
    [InlineData("abc", "abd")]
    [InlineData("abc", "")]
    public void Mismatched_passwords_send_nothing_and_a_corrected_submit_goes_through(string pass, string repeat)
    {
        var s = new Shell();
        // The login that follows a successful registration is held, so its refusal cannot replace
        // the "Signed up!" message before it is checked.
        s.Http.On(ServiceContract.Register, "Success").On(ServiceContract.Login, "{\"status\":\"Failed\"}").Hold(ServiceContract.Login);
        s.Client.Session.OpenRegistration();
        s.Client.Session.Screen!.RegisterUsername.Text = "rhea";
        s.Client.Session.Screen!.RegisterPassword.Text = pass;
        s.Client.Session.Screen!.RegisterPasswordConfirm.Text = repeat;
        s.Client.Session.SubmitRegistration();
        s.H.Frame();
        Assert.Equal("passwords don't match", s.Client.Session.Screen!.RegisterMessage.Text);
        Assert.Empty(s.Http.Requests);
        Assert.True(s.Client.Session.Screen!.RegisterSubmitButton.Interactable);
        // A mismatch is caught before anything is sent, so the session stays in Registering and
        // the same form can be submitted again.
        Assert.Equal(SignInState.Registering, s.Client.Session.SignInState);

        s.Client.Session.Screen!.RegisterPasswordConfirm.Text = pass;
        s.Client.Session.Screen!.RegisterEmail.Text = "r@example.net";
        s.Client.Session.SubmitRegistration();
        s.H.Frame();
        var sent = s.Http.Last(ServiceContract.Register);
        Assert.Equal(pass, sent.Field("password"));
        Assert.Equal("r@example.net", sent.Field("email"));
        Assert.Equal("Signed up! You may now log in.", s.Client.Session.Screen!.SignInMessage.Text);
        Assert.Equal(Theme.Gold, s.Client.Session.Screen!.SignInMessage.Color);
    }

    [Fact]
    public void A_refused_registration_shows_the_reply_and_frees_the_button()
    {
        var s = new Shell();
        s.Http.On(ServiceContract.Register, "That name is taken.");
        s.Client.Session.OpenRegistration();
        s.Client.Session.SubmitRegistration();
        s.H.Frame();
        Assert.Equal("Error: That name is taken.", s.Client.Session.Screen!.RegisterMessage.Text);
        Assert.True(s.Client.Session.Screen!.RegisterSubmitButton.Interactable);
        // Unlike a local mismatch, a refusal by the service takes the state back to NotLoggedIn,
        // and no automatic login follows.
        Assert.Equal(SignInState.NotLoggedIn, s.Client.Session.SignInState);
        Assert.Empty(s.Http.To(ServiceContract.Login));
    }

    [Fact]
    public void The_submit_button_waits_for_the_registration_reply()
    {
        var s = new Shell();
        // Holding the reply opens the gap in which the button must be disabled; even a refusal, as
        // here, enables it again.
        s.Http.On(ServiceContract.Register, "nope").Hold(ServiceContract.Register);
        s.Client.Session.OpenRegistration();
        s.Client.Session.SubmitRegistration();
        s.H.Frame();
        Assert.False(s.Client.Session.Screen!.RegisterSubmitButton.Interactable);
        s.Http.ReleaseAll();
        s.H.Frame();
        Assert.True(s.Client.Session.Screen!.RegisterSubmitButton.Interactable);
    }

    [Fact]
    public void A_second_sign_in_reloads_but_keeps_one_poll_timer()
    {
        var s = new Shell().SignedIn();
        var timer = s.Client.Lobby.PollTimer;
        // Goes back to the sign-in screen without signing out, so the first timer is still there
        // when the second load finishes.
        s.Client.SwitchFocus("Login");
        s.SignIn();
        Assert.Same(timer, s.Client.Lobby.PollTimer);
        Assert.Equal(2, s.Http.To(ServiceContract.GetTips).Count);
        s.H.Step(5.1);
        s.H.Step(0.5);
        // 5.6 seconds give two polls, at about 5.0 and 5.5; a second timer would add its own.
        Assert.Equal(2, s.Http.To(ServiceContract.Poll).Count);
    }

    [Fact]
    public void An_avatar_number_outside_the_list_shows_the_first_avatar()
    {
        var images = new FakeImages { Everything = true };
        var s = new Shell();
        // Has to be in the scene before the sign-in, which is when the lobby picks the avatar's
        // picture.
        s.H.Scene.Set<IImageResources>(images);
        s.Lobby("{\"status\":\"Success\",\"avatarnum\":99}");
        s.SignIn();
        Assert.Equal(s.Client.Lobby.Avatars[0], s.Client.Lobby.Screen!.AvatarImage.Sprite!.Key);
        // A number inside the list is used as the index itself, so the fallback to the first
        // avatar is for numbers like 99 only.
        s.Client.Lobby.ShowAvatar(3);
        Assert.Equal(s.Client.Lobby.Avatars[3], s.Client.Lobby.Screen!.AvatarImage.Sprite!.Key);
    }
}
