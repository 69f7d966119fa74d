namespace Lanes.Client.Client;

/// <summary>
/// The sign-in screen: the sign-in panel, the welcome panel and the registration panel. It fills in
/// the remembered user name, password and "Remember me" choice when it starts, and lets Enter in
/// either sign-in input press the sign-in button.
/// </summary>
public sealed class LoginScreen : Behaviour
{
    /// <summary>The sign-in the screen's buttons start.</summary>
    public required SessionController Session { get; init; }

    public required InputField UsernameField { get; init; }
    public required InputField PasswordField { get; init; }
    public required Button LoginButton { get; init; }

    /// <summary>"Remember me": on, the password of a successful sign-in is kept for the next start.</summary>
    public required Toggle RememberToggle { get; init; }

    /// <summary>"Signing in…", shown while the button is away.</summary>
    public required TextField Pending { get; init; }

    /// <summary>The sign-in panel's message line.</summary>
    public required TextField SignInMessage { get; init; }

    /// <summary>The welcome panel for new players.</summary>
    public required Node NewUserMessage { get; init; }

    public required Node RegistrationPanel { get; init; }
    public required InputField RegisterUsername { get; init; }
    public required InputField RegisterPassword { get; init; }
    public required InputField RegisterPasswordConfirm { get; init; }
    public required InputField RegisterEmail { get; init; }

    /// <summary>The registration panel's message line.</summary>
    public required TextField RegisterMessage { get; init; }

    public required Button RegisterSubmitButton { get; init; }

    /// <summary>Puts a line in the sign-in panel's message: in the warning colour for what went wrong, in gold for news.</summary>
    public void Say(string text, bool wrong)
    {
        SignInMessage.Text = text;
        SignInMessage.Color = wrong ? Presentation.Theme.Warning : Presentation.Theme.Gold;
    }

    /// <summary>Set once the remembered values are in the inputs.</summary>
    public bool Restored { get; private set; }

    // The inputs are the screen's own: what the stores answer after the screen is gone lands nowhere.
    protected override void Start() => RunTask(Restore, "restore sign-in");

    private async Task Restore()
    {
        var scene = Scene;
        var settings = scene?.Get<ISettingsStore>();
        RememberToggle.SetIsOnWithoutNotify(settings?.GetInt(SessionController.RememberSetting, 1) != 0);
        var remembered = settings?.GetString(SessionController.UsernameSetting, "") ?? "";
        UsernameField.Text = remembered;
        if (remembered.Length > 0)
        {
            RegistrationPanel.SetActive(false);
            Session.CloseNewUserMessage();
            scene?.Events.Focus(UsernameField);
        }
        if (scene?.Get<ICredentialStore>() is { } credentials)
        {
            try
            {
                var secret = await credentials.ReadAsync(SessionController.PasswordCredential) ?? "";
                // The store may answer late; what the player typed meanwhile wins.
                if (PasswordField.Text.Length == 0) PasswordField.Text = secret;
            }
            catch (Exception e)
            {
                scene.Scheduler.Log.Warning("The remembered password could not be read: " + e.Message);
            }
        }
        Restored = true;
    }

    protected override void Update(float deltaTime)
    {
        Pending.SetActive(!LoginButton.ActiveSelf);
        var events = Scene?.Events;
        if (events == null) return;
        var focused = events.Focused;
        if (!events.GetKeyDown(Key.Enter) && !events.GetKeyDown(Key.KeypadEnter)) return;
        var log = Scene!.Get<ILog>() ?? Scene.Scheduler.Log;
        log.Info("Pressing enter");
        if (focused == UsernameField || focused == PasswordField)
        {
            log.Info("Pressing button");
            LoginButton.Click();
        }
    }
}
