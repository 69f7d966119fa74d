using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The sign-in screen's login widget: fills in the remembered user name and password when it starts,
/// and lets Enter in either sign-in input press the sign-in button.
/// </summary>
public sealed class LoginScreen : Behaviour
{
    public InputField UsernameField = null!;
    public InputField PasswordField = null!;
    public ClientControl? Client;
    public Button LoginButton = null!;

    /// <summary>"Signing in…", shown while the button is away.</summary>
    public TextField? Pending;

    /// <summary>Set once the remembered values are in the inputs.</summary>
    public bool Restored { get; private set; }

    protected override void Start()
    {
        Client ??= Scene?.Get<ClientControl>();
        Scheduler().Run(Restore, "restore sign-in");
    }

    private Scheduler Scheduler() => Scene!.Scheduler;

    private async Task Restore()
    {
        var scene = Scene;
        var remembered = scene?.Get<ISettingsStore>()?.GetString(ClientControl.UsernameSetting, "") ?? "";
        UsernameField.Text = remembered;
        if (remembered.Length > 0)
        {
            Client?.RegistrationPanel?.SetActive(false);
            Client?.CloseNewUserMessage();
            scene?.Events.Focus(UsernameField);
        }
        if (scene?.Get<ICredentialStore>() is { } credentials)
        {
            try
            {
                var secret = await credentials.ReadAsync(ClientControl.PasswordCredential) ?? "";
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
        Pending?.SetActive(!LoginButton.ActiveSelf);
        var events = Scene?.Events;
        if (events == null) return;
        var focused = events.Focused;
        // Tab moves from the user name to the password, as every sign-in form does.
        if (events.GetKeyDown(Key.Tab) && focused == UsernameField)
        {
            events.Focus(PasswordField);
            return;
        }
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
