using System.Security.Cryptography;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

/// <summary>Sign-in and registration.</summary>
public partial class ClientControl
{
    /// <summary>The alphabet of generated passwords and e-mail stand-ins.</summary>
    public const string GeneratedAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The length of a generated value.</summary>
    public const int GeneratedLength = 25;

    /// <summary>The settings key of the remembered user name.</summary>
    public const string UsernameSetting = "username";

    /// <summary>The credential store key of the remembered password.</summary>
    public const string PasswordCredential = "password";

    public InputField? UsernameField;
    public InputField? PasswordField;

    /// <summary>The values last used to sign in.</summary>
    public string Username = "";
    public string Password = "";

    public Button? LoginButton;
    public Button? RegisterSubmitButton;
    public Node? RegistrationPanel;
    public InputField? RegisterUsername;
    public InputField? RegisterPassword;
    public InputField? RegisterPasswordConfirm;
    public InputField? RegisterEmail;

    /// <summary>The sign-in screen's message line.</summary>
    public TextField? SignInMessage;

    /// <summary>The registration panel's message line.</summary>
    public TextField? RegisterMessage;

    /// <summary>The welcome panel for new players.</summary>
    public Node? NewUserMessage;

    public TextField? NameField;
    public Image? AvatarImage;

    /// <summary>The number of the last lobby message seen.</summary>
    public int LastNumber;

    /// <summary>Starts a sign-in with the two sign-in inputs.</summary>
    public void Login()
    {
        Username = UsernameField?.Text ?? "";
        Password = PasswordField?.Text ?? "";
        Scene?.Get<ISettingsStore>()?.SetString(UsernameSetting, Username);
        if (Scene?.Get<ICredentialStore>() is { } credentials)
        {
            var secret = Password;
            Scheduler.Run(async () =>
            {
                if (!await credentials.WriteAsync(PasswordCredential, secret))
                    Log.Warning("The password could not be remembered.");
            }, "remember password");
        }
        SignInState = SignInState.AttemptingLogin;
        // The button comes back when the attempt fails, so one press sends one sign-in.
        LoginButton?.SetActive(false);
        Scheduler.Run(LoginRequest, "loginrequest");
    }

    /// <summary>The sign-in task.</summary>
    public async Task LoginRequest()
    {
        var form = new Form();
        form.Add(ServiceContract.Username, Username);
        form.Add(ServiceContract.Password, Password);
        form.Add(ServiceContract.Version, Scene?.Get<IAppControl>()?.VersionText ?? "");
        var api = Platform();
        await api.Request(ServiceContract.Login, form, true);
        if (api.Body.Length > 0)
        {
            var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Login);
            if (reply["status"].Text == "Success")
            {
                Log.Info("Logged in!");
                SwitchFocus("Main");
                SignInState = SignInState.LoggedIn;
                api.Session = reply["session"].Value;
                LastNumber = reply["lastNumber"].Int;
                if (NameField != null) NameField.Text = reply["name"].Value;
                UserId = reply["playerid"].Int;
                ShowAvatar(reply["avatarnum"].Int);
                if (reply["versionalert"].Flag) ShowError(reply["versionalert"].Value);
                LoginButton?.SetActive(true);
                Scheduler.Run(LoadAll, "loadall");
                return;
            }
            Log.Info("Error:" + reply["status"].Json);
            if (SignInMessage != null)
            {
                SignInMessage.Text = reply.Present ? reply["message"].Value : "The service's reply could not be read. Please try again.";
            }
        }
        LoginButton?.SetActive(true);
        SignInState = SignInState.NotLoggedIn;
    }

    /// <summary>Shows avatar <paramref name="number"/>; a number outside the list shows the first.</summary>
    internal void ShowAvatar(int number)
    {
        if (AvatarImage == null || Avatars.Count == 0) return;
        var path = number >= 0 && number < Avatars.Count ? Avatars[number] : Avatars[0];
        Presentation.Theme.SetPicture(AvatarImage, Scene?.Get<IImageResources>(), path, Presentation.Theme.PanelEdge);
    }

    /// <summary>Opens the registration panel.</summary>
    public void OpenRegistration()
    {
        RegistrationPanel?.SetActive(true);
        SignInState = SignInState.Registering;
        EventSystem?.Focus(RegisterUsername);
    }

    /// <summary>Closes the registration panel.</summary>
    public void CancelRegistration()
    {
        RegistrationPanel?.SetActive(false);
        SignInState = SignInState.NotLoggedIn;
        EventSystem?.Focus(UsernameField);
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
        var pass = RegisterPassword?.Text ?? "";
        if (pass.Length == 0)
        {
            pass = Generate();
        }
        else if (pass != (RegisterPasswordConfirm?.Text ?? ""))
        {
            if (RegisterMessage != null) RegisterMessage.Text = "passwords don't match";
            return;
        }
        var email = RegisterEmail?.Text ?? "";
        if (email.Length == 0) email = Generate();

        var form = new Form();
        form.Add(ServiceContract.Username, RegisterUsername?.Text ?? "");
        form.Add(ServiceContract.Password, pass);
        form.Add(ServiceContract.Password2, pass);
        form.Add(ServiceContract.Email, email);
        if (RegisterSubmitButton != null) RegisterSubmitButton.Interactable = false;
        var api = Platform();
        await api.Request(ServiceContract.Register, form, true);
        Log.Info("finished registering. " + api.Body);
        if (api.Body.Contains("Success", StringComparison.Ordinal))
        {
            RegistrationPanel?.SetActive(false);
            LoginScreen?.Node.SetActive(true);
            if (SignInMessage != null) SignInMessage.Text = "Signed up! You may now log in.";
            if (UsernameField != null) UsernameField.Text = email;
            if (PasswordField != null) PasswordField.Text = pass;
            if (RegisterSubmitButton != null) RegisterSubmitButton.Interactable = true;
            Login();
        }
        else
        {
            if (RegisterSubmitButton != null) RegisterSubmitButton.Interactable = true;
            if (RegisterMessage != null) RegisterMessage.Text = "Error: " + api.Body;
        }
        SignInState = SignInState.NotLoggedIn;
    }

    /// <summary>Hides the welcome panel.</summary>
    public void CloseNewUserMessage()
    {
        NewUserMessage?.SetActive(false);
    }

    /// <summary>25 characters drawn one by one from the 62-letter alphabet with the secure random source.</summary>
    internal string Generate()
    {
        var random = Scene?.Get<ISecureRandom>();
        var chars = new char[GeneratedLength];
        for (var i = 0; i < chars.Length; i++)
        {
            var n = random?.Next(GeneratedAlphabet.Length) ?? RandomNumberGenerator.GetInt32(GeneratedAlphabet.Length);
            chars[i] = GeneratedAlphabet[n];
        }
        return new string(chars);
    }
}
