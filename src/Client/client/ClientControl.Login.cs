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

    public InputField? usernamefield;
    public InputField? passwordfield;

    /// <summary>The values last used to sign in.</summary>
    public string username = "";
    public string password = "";

    public Button? loginbutton;
    public Button? registerbuttonfield;
    public Node? registerfield;
    public InputField? registerusername;
    public InputField? registerpassword;
    public InputField? registerpassword2;
    public InputField? registeremail;

    /// <summary>The sign-in screen's message line.</summary>
    public TextField? registermessage;

    /// <summary>The registration panel's message line.</summary>
    public TextField? registermessage2;

    /// <summary>The welcome panel for new players.</summary>
    public Node? newusermessage;

    public TextField? namefield;
    public Image? avatarimage;

    /// <summary>The number of the last lobby message seen.</summary>
    public int lastNumber;

    /// <summary>Starts a sign-in with the two sign-in inputs.</summary>
    public void Login()
    {
        username = usernamefield?.Text ?? "";
        password = passwordfield?.Text ?? "";
        Scene?.Get<ISettingsStore>()?.SetString(UsernameSetting, username);
        if (Scene?.Get<ICredentialStore>() is { } credentials)
        {
            var secret = password;
            Scheduler.Run(async () =>
            {
                if (!await credentials.WriteAsync(PasswordCredential, secret))
                    Log.Warning("The password could not be remembered.");
            }, "remember password");
        }
        clientState = clientStates.AttemptingLogin;
        // The button comes back when the attempt fails, so one press sends one sign-in.
        loginbutton?.SetActive(false);
        Scheduler.Run(loginrequest, "loginrequest");
    }

    /// <summary>The sign-in task.</summary>
    public async Task loginrequest()
    {
        var form = new Form();
        form.Add(ServiceContract.Username, username);
        form.Add(ServiceContract.Password, password);
        form.Add(ServiceContract.Version, Scene?.Get<IAppControl>()?.VersionText ?? "");
        var api = Platform();
        await api.request(ServiceContract.Login, form, true);
        if (api.apiResult.Length > 0)
        {
            var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.Login);
            if (reply["status"].Text == "Success")
            {
                Log.Info("Logged in!");
                switchfocus("Main");
                clientState = clientStates.LoggedIn;
                api.session = reply["session"].Value;
                lastNumber = reply["lastNumber"].Int;
                if (namefield != null) namefield.Text = reply["name"].Value;
                userid = reply["playerid"].Int;
                ShowAvatar(reply["avatarnum"].Int);
                if (reply["versionalert"].Flag) showerror(reply["versionalert"].Value);
                loginbutton?.SetActive(true);
                Scheduler.Run(loadall, "loadall");
                return;
            }
            Log.Info("Error:" + reply["status"].Json);
            if (registermessage != null)
            {
                registermessage.Text = reply.Present ? reply["message"].Value : "The service's reply could not be read. Please try again.";
            }
        }
        loginbutton?.SetActive(true);
        clientState = clientStates.NotLoggedIn;
    }

    /// <summary>Shows avatar <paramref name="number"/>; a number outside the list shows the first.</summary>
    internal void ShowAvatar(int number)
    {
        if (avatarimage == null || avatars.Count == 0) return;
        var path = number >= 0 && number < avatars.Count ? avatars[number] : avatars[0];
        Presentation.Theme.SetPicture(avatarimage, Scene?.Get<IImageResources>(), path, Presentation.Theme.PanelEdge);
    }

    /// <summary>Opens the registration panel.</summary>
    public void registerbutton()
    {
        registerfield?.SetActive(true);
        clientState = clientStates.Registering;
        system?.Focus(registerusername);
    }

    /// <summary>Closes the registration panel.</summary>
    public void registercancel()
    {
        registerfield?.SetActive(false);
        clientState = clientStates.NotLoggedIn;
        system?.Focus(usernamefield);
    }

    /// <summary>The registration panel's submit button.</summary>
    public void registerbutton2()
    {
        // Set first: a reply that is already in ends the attempt at once and must have the last word.
        clientState = clientStates.Registering;
        Scheduler.Run(registerreal, "registerreal");
    }

    /// <summary>The registration task: checks run at once, then the request.</summary>
    public async Task registerreal()
    {
        Log.Info("Register real!");
        var pass = registerpassword?.Text ?? "";
        if (pass.Length == 0)
        {
            pass = Generate();
        }
        else if (pass != (registerpassword2?.Text ?? ""))
        {
            if (registermessage2 != null) registermessage2.Text = "passwords don't match";
            return;
        }
        var email = registeremail?.Text ?? "";
        if (email.Length == 0) email = Generate();

        var form = new Form();
        form.Add(ServiceContract.Username, registerusername?.Text ?? "");
        form.Add(ServiceContract.Password, pass);
        form.Add(ServiceContract.Password2, pass);
        form.Add(ServiceContract.Email, email);
        if (registerbuttonfield != null) registerbuttonfield.Interactable = false;
        var api = Platform();
        await api.request(ServiceContract.Register, form, true);
        Log.Info("finished registering. " + api.apiResult);
        if (api.apiResult.Contains("Success", StringComparison.Ordinal))
        {
            registerfield?.SetActive(false);
            login?.Node.SetActive(true);
            if (registermessage != null) registermessage.Text = "Signed up! You may now log in.";
            if (usernamefield != null) usernamefield.Text = email;
            if (passwordfield != null) passwordfield.Text = pass;
            if (registerbuttonfield != null) registerbuttonfield.Interactable = true;
            Login();
        }
        else
        {
            if (registerbuttonfield != null) registerbuttonfield.Interactable = true;
            if (registermessage2 != null) registermessage2.Text = "Error: " + api.apiResult;
        }
        clientState = clientStates.NotLoggedIn;
    }

    /// <summary>Hides the welcome panel.</summary>
    public void closenewusermessage()
    {
        newusermessage?.SetActive(false);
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
