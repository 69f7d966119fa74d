using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>
/// The sign-in screen's login widget: fills in the remembered user name and password when it starts,
/// and lets Enter in either sign-in input press the sign-in button.
/// </summary>
public sealed class LoginScreen : Behaviour
{
    public InputField usernamefield = null!;
    public InputField passwordfield = null!;
    public ClientControl? cc;
    public Button loginbutton = null!;

    /// <summary>"Signing in…", shown while the button is away.</summary>
    public TextField? pending;

    /// <summary>Set once the remembered values are in the inputs.</summary>
    public bool Restored { get; private set; }

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
        Scheduler().Run(Restore, "restore sign-in");
    }

    private Scheduler Scheduler() => Scene!.Scheduler;

    private async Task Restore()
    {
        var scene = Scene;
        var remembered = scene?.Get<ISettingsStore>()?.GetString(ClientControl.UsernameSetting, "") ?? "";
        usernamefield.Text = remembered;
        if (remembered.Length > 0)
        {
            cc?.registerfield?.SetActive(false);
            cc?.closenewusermessage();
            scene?.Events.Focus(usernamefield);
        }
        if (scene?.Get<ICredentialStore>() is { } credentials)
        {
            try
            {
                var secret = await credentials.ReadAsync(ClientControl.PasswordCredential) ?? "";
                // The store may answer late; what the player typed meanwhile wins.
                if (passwordfield.Text.Length == 0) passwordfield.Text = secret;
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
        pending?.SetActive(!loginbutton.ActiveSelf);
        var events = Scene?.Events;
        if (events == null) return;
        var focused = events.Focused;
        // Tab moves from the user name to the password, as every sign-in form does.
        if (events.GetKeyDown(Key.Tab) && focused == usernamefield)
        {
            events.Focus(passwordfield);
            return;
        }
        if (!events.GetKeyDown(Key.Enter) && !events.GetKeyDown(Key.KeypadEnter)) return;
        var log = Scene!.Get<ILog>() ?? Scene.Scheduler.Log;
        log.Info("Pressing enter");
        if (focused == usernamefield || focused == passwordfield)
        {
            log.Info("Pressing button");
            loginbutton.Click();
        }
    }
}
