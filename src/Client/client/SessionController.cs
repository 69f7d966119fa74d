using System.Security.Cryptography;

namespace Lanes.Client.Client;

/// <summary>The sign-in state. Only the sound player reads it: nothing sounds while not signed in.</summary>
public enum SignInState
{
    NotLoggedIn = 0,
    AttemptingLogin = 1,
    LoggedIn = 2,
    LoginFailed = 3,
    NotAllowedToLogin = 4,
    Registering = 5,
}

/// <summary>Sign-in and registration in <paramref name="scene"/>, and the player they sign in; a signed-in player goes to <paramref name="lobby"/>.</summary>
public sealed class SessionController(Scene scene, IScreens screens, LobbyController lobby)
{
    /// <summary>The alphabet of generated passwords and e-mail stand-ins.</summary>
    public const string GeneratedAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The length of a generated value.</summary>
    public const int GeneratedLength = 25;

    /// <summary>The settings key of the remembered user name.</summary>
    public const string UsernameSetting = "username";

    /// <summary>The credential store key of the remembered password.</summary>
    public const string PasswordCredential = "password";

    /// <summary>The settings key of the "Remember me" choice: 1 (the default) keeps the password of a successful sign-in, 0 keeps none.</summary>
    public const string RememberSetting = "rememberme";

    public SignInState SignInState = SignInState.NotLoggedIn;

    /// <summary>The values last used to sign in.</summary>
    public string Username = "";
    public string Password = "";

    /// <summary>The player's id, compared with the players of a match.</summary>
    public int UserId;

    /// <summary>True from a successful registration until the lobby has greeted the new player once.</summary>
    public bool NewAccount { get; private set; }

    /// <summary>Whether this sign-in is a new account's first, and never again after the first ask.</summary>
    public bool TakeNewAccount()
    {
        var first = NewAccount;
        NewAccount = false;
        return first;
    }

    /// <summary>The sign-in screen, once its layout has built it.</summary>
    public LoginScreen? Screen { get; set; }

    private Scheduler Scheduler => scene.Scheduler;

    private ILog Log => scene.Get<ILog>() ?? scene.Scheduler.Log;

    /// <summary>Starts a sign-in with the two sign-in inputs.</summary>
    public void Login()
    {
        Username = Screen?.UsernameField.Text ?? "";
        Password = Screen?.PasswordField.Text ?? "";
        scene.Get<ISettingsStore>()?.SetString(UsernameSetting, Username);
        SignInState = SignInState.AttemptingLogin;
        // The button comes back when the attempt fails, so one press sends one sign-in.
        Screen?.LoginButton.SetActive(false);
        Scheduler.Run(LoginRequest, "loginrequest");
    }

    /// <summary>The sign-in task.</summary>
    public async Task LoginRequest()
    {
        var form = new Form();
        form.Add(ServiceContract.Username, Username);
        form.Add(ServiceContract.Password, Password);
        form.Add(ServiceContract.Version, scene.Get<IAppControl>()?.VersionText ?? "");
        var api = new PlatformApi(scene);
        await api.Request(ServiceContract.Login, form, true);
        if (api.Body.Length > 0)
        {
            var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Login);
            if (reply["status"].Text == "Success")
            {
                Log.Info("Logged in!");
                screens.SwitchFocus("Main");
                SignInState = SignInState.LoggedIn;
                api.Session = reply["session"].Value;
                var lastNumber = reply["lastNumber"].Long;
                if (!MessageNumbers.InRange(lastNumber)) Log.Warning("The sign-in's last message number " + reply["lastNumber"].Json + " cannot be; the lobby reads from the start.");
                lobby.LastNumber = MessageNumbers.InRange(lastNumber) ? (int)lastNumber : 0;
                if (lobby.Screen != null) lobby.Screen.NameField.Text = reply["name"].Value;
                UserId = reply["playerid"].Int;
                lobby.ShowAvatar(reply["avatarnum"].Int);
                if (reply["versionalert"].Flag) screens.ShowError(reply["versionalert"].Value);
                Screen?.LoginButton.SetActive(true);
                RememberPassword(Password);
                Scheduler.Run(lobby.LoadAll, "loadall");
                return;
            }
            Log.Info("Error:" + reply["status"].Json);
            if (Screen != null)
            {
                Screen.Say(reply.Present ? reply["message"].Value : "The service's reply could not be read. Please try again.", true);
            }
        }
        Screen?.LoginButton.SetActive(true);
        SignInState = SignInState.NotLoggedIn;
    }

    /// <summary>Whether the password of a successful sign-in is kept: the sign-in screen's choice, else the last one made.</summary>
    public bool RememberChosen => Screen?.RememberToggle.IsOn ?? scene.Get<ISettingsStore>()?.GetInt(RememberSetting, 1) != 0;

    /// <summary>
    /// The "Remember me" choice changed: kept for the next start, and a password already kept goes at
    /// once when the player no longer wants it kept.
    /// </summary>
    public void RememberChanged(bool remember)
    {
        scene.Get<ISettingsStore>()?.SetInt(RememberSetting, remember ? 1 : 0);
        if (!remember) RememberPassword(null);
    }

    // Only a password the service has just accepted is kept: a mistyped one is never written down.
    private void RememberPassword(string? secret)
    {
        if (scene.Get<ICredentialStore>() is not { } credentials) return;
        var keep = secret != null && RememberChosen;
        Scheduler.Run(async () =>
        {
            if (!keep) await credentials.DeleteAsync(PasswordCredential);
            else if (!await credentials.WriteAsync(PasswordCredential, secret!)) Log.Warning("The password could not be remembered.");
        }, "remember password");
    }

    /// <summary>
    /// Signs out: the service revokes the session and neither channel sends it again. The client lets go
    /// of it also when the service cannot be reached, since the player asked to leave; it then ends with
    /// its lifetime. Which screen shows afterwards is the caller's to say.
    /// </summary>
    public async Task SignOut()
    {
        var api = new PlatformApi(scene);
        if (api.Session.Length > 0) await api.Request(ServiceContract.Logout, new Form(), false);
        if (api.Failed) Log.Warning("The service did not hear of the sign-out; the session ends with its lifetime.");
        var channels = ServiceChannels.Of(scene);
        channels.PlatformSession = "";
        channels.GameSession = "";
        SignInState = SignInState.NotLoggedIn;
    }

    /// <summary>Opens the registration panel.</summary>
    public void OpenRegistration()
    {
        Screen?.RegistrationPanel.SetActive(true);
        SignInState = SignInState.Registering;
        scene.Events.Focus(Screen?.RegisterUsername);
    }

    /// <summary>Closes the registration panel.</summary>
    public void CancelRegistration()
    {
        Screen?.RegistrationPanel.SetActive(false);
        SignInState = SignInState.NotLoggedIn;
        scene.Events.Focus(Screen?.UsernameField);
    }

    /// <summary>The registration panel's submit button.</summary>
    public void SubmitRegistration()
    {
        // Set first: a reply that is already in ends the attempt at once and must have the last word.
        SignInState = SignInState.Registering;
        Scheduler.Run(Register, "registerreal");
    }

    /// <summary>The registration task: checks run at once, then the request.</summary>
    public async Task Register()
    {
        Log.Info("Register real!");
        var pass = Screen?.RegisterPassword.Text ?? "";
        if (pass.Length == 0)
        {
            pass = Generate();
        }
        else if (pass != (Screen?.RegisterPasswordConfirm.Text ?? ""))
        {
            if (Screen != null) Screen.RegisterMessage.Text = "passwords don't match";
            return;
        }
        var email = Screen?.RegisterEmail.Text ?? "";
        if (email.Length == 0) email = Generate();

        var form = new Form();
        form.Add(ServiceContract.Username, Screen?.RegisterUsername.Text ?? "");
        form.Add(ServiceContract.Password, pass);
        form.Add(ServiceContract.Password2, pass);
        form.Add(ServiceContract.Email, email);
        if (Screen != null) Screen.RegisterSubmitButton.Interactable = false;
        var api = new PlatformApi(scene);
        await api.Request(ServiceContract.Register, form, true);
        Log.Info("finished registering. " + api.Body);
        if (api.Body.Contains("Success", StringComparison.Ordinal))
        {
            if (Screen != null)
            {
                Screen.RegistrationPanel.SetActive(false);
                Screen.Node.SetActive(true);
                Screen.Say("Signed up! You may now log in.", false);
                // The player signs in, and is remembered, by the name they typed: a made-up e-mail
                // is nothing they would recognise or could type again.
                Screen.UsernameField.Text = SignInName(Screen.RegisterUsername.Text, Screen.RegisterEmail.Text, email);
                Screen.PasswordField.Text = pass;
                Screen.RegisterSubmitButton.Interactable = true;
            }
            NewAccount = true;
            Login();
        }
        else if (Screen != null)
        {
            Screen.RegisterSubmitButton.Interactable = true;
            Screen.RegisterMessage.Text = "Error: " + api.Body;
        }
        SignInState = SignInState.NotLoggedIn;
    }

    /// <summary>The name a new account signs in with: the name typed, else the e-mail typed, else the one made up.</summary>
    private static string SignInName(string typedName, string typedEmail, string email)
    {
        if (typedName.Trim().Length > 0) return typedName.Trim();
        return typedEmail.Trim().Length > 0 ? typedEmail.Trim() : email;
    }

    /// <summary>Hides the welcome panel.</summary>
    public void CloseNewUserMessage() => Screen?.NewUserMessage.SetActive(false);

    /// <summary>25 characters drawn one by one from the 62-letter alphabet with the secure random source.</summary>
    internal string Generate()
    {
        var random = scene.Get<ISecureRandom>();
        var chars = new char[GeneratedLength];
        for (var i = 0; i < chars.Length; i++)
        {
            var n = random?.Next(GeneratedAlphabet.Length) ?? RandomNumberGenerator.GetInt32(GeneratedAlphabet.Length);
            chars[i] = GeneratedAlphabet[n];
        }
        return new string(chars);
    }
}
