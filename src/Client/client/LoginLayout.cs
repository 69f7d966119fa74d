namespace Lanes.Client.Client;

/// <summary>
/// Builds the sign-in screen: the game's title, the sign-in panel, the welcome panel for newcomers and
/// the registration panel that opens over the sign-in panel. Wires the buttons to the sign-in.
/// </summary>
public static class LoginLayout
{
    /// <summary>Builds the sign-in screen into <paramref name="parent"/>, makes it the screen of <paramref name="session"/>, and returns it.</summary>
    public static LoginScreen Build(Node parent, SessionController session, IImageResources? images)
    {
        var screen = Theme.Screen(parent, "LoginScreen", images, Theme.LoginBackground);
        // The picture's emblems stand around the title: a wide window cuts its foot, never its head.
        ((Image)screen.Children[0]).CoverAnchor = new(0.5f, 1);
        screen.Add(new Image("LoginVignette") { Color = new Color(0, 0, 0, 0.15f), RaycastTarget = false }).Stretch();

        var title = screen.Add(Theme.Label("LoginTitle", "LANES", 64, Theme.Gold, HAlign.Center, true));
        title.Place(new(0.5f, 1), new(0.5f, 1), new(0, -10), new(600, 76));

        // The two panels stand side by side along the bottom, centred together, or the sign-in alone.
        var panels = screen.Add(new Node("LoginPanels")
        {
            Layout = new HorizontalLayout { Spacing = 40, ChildAlignment = Alignment.LowerCenter, ControlChildWidth = false, ControlChildHeight = false },
        });
        Theme.BottomStrip(panels, 20, 364, 20, 20);

        // ----- Sign-in panel -----
        var panel = panels.Add(Theme.PanelNode("LoginPanel"));
        panel.SizeDelta = new(440, 364);
        Heading(panel, "LoginHeading", "Sign in");
        var user = Input(panel, "Username", "User name", "your name or e-mail", -68, false);
        var pass = Input(panel, "Password", "Password", "", -146, true);
        // On the password's caption line, at its right end: whether the password is kept after a sign-in.
        var remember = panel.Add(Theme.Toggle("RememberToggle", "Remember me"))
            .Place(new(1, 1), new(1, 1), new(-30, -144), new(140, 24));
        remember.SetIsOnWithoutNotify(true);
        var signIn = panel.Add(Theme.ButtonNode("LoginButton", "Sign in"))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -232), new(380, 46));
        // Stands where the button was while a sign-in is under way.
        var pending = panel.Add(Theme.Label("LoginPending", "Signing in…", Theme.BodySize, Theme.Gold, HAlign.Center, true))
            .Place(new(0.5f, 1), new(0.5f, 1), new(0, -232), new(380, 46));
        pending.SetActive(false);
        var message = panel.Add(Theme.Label("LoginMessage", "", Theme.SmallSize, Theme.Warning, HAlign.Center));
        message.RichText = false;
        message.AutoSizeMin = 11;
        message.Place(new(0.5f, 1), new(0.5f, 1), new(0, -280), new(400, 30));
        var toRegister = panel.Add(Theme.ButtonNode("RegisterOpenButton", "Create an account", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 14), new(260, 36));

        // ----- Welcome panel -----
        var welcome = panels.Add(Theme.PanelNode("WelcomePanel", Theme.PanelInset));
        welcome.SizeDelta = new(420, 364);
        Heading(welcome, "WelcomeHeading", "Welcome, newcomer");
        // The game's motto opens the welcome: over the picture it would meet its emblems in one window shape or another.
        welcome.Add(Theme.Line("LoginSubtitle", "Four factions. Five lanes. One table.", Theme.BodySize - 1, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(26, -66), new(370, 28));
        var welcomeText = welcome.Add(Theme.Label("WelcomeText",
            "Create an account and you start with a collection of cards from all four factions, two decks ready to play, " +
            "gold, tickets and two packs to open.\n\nSign in, pick a deck, and queue: an opponent takes the other side of the table " +
            "within seconds.", Theme.SmallSize + 1, Theme.Text));
        welcomeText.VerticalAlignment = VAlign.Top;
        welcomeText.Stretch(26, 80, 26, 102);
        var welcomeClose = welcome.Add(Theme.ButtonNode("WelcomeClose", "Got it", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 14), new(180, 36));
        foreach (var (letter, i) in new[] { "R", "G", "P", "T" }.Select((l, i) => (l, i)))
        {
            welcome.Add(new Image("WelcomeFaction" + letter) { Color = Theme.Faction[letter], RaycastTarget = false })
                .Place(new(0, 0), new(0, 0), new(30 + i * 92, 62), new(82, 5));
        }

        // ----- Registration panel, over the sign-in panel -----
        var register = screen.Add(new Node("RegisterPanel")).Stretch();
        register.Add(new Image("RegisterShade") { Color = Theme.Shade }).Stretch();
        var form = register.Add(Theme.PanelNode("RegisterForm")).Centered(0, 0, 520, 560);
        form.AddBehaviour(new ShrinkToFit());
        Heading(form, "RegisterHeading", "Create an account");
        var regUser = Input(form, "RegisterUsername", "User name", "how other players see you", -80, false);
        var regPass = Input(form, "RegisterPassword", "Password", "leave empty to have one made", -160, true);
        var regPass2 = Input(form, "RegisterPassword2", "Repeat password", "", -240, true);
        var regMail = Input(form, "RegisterEmail", "E-mail (optional)", "leave empty to skip", -320, false);
        var regMessage = form.Add(Theme.Label("RegisterMessage", "", Theme.SmallSize, Theme.Warning, HAlign.Center));
        regMessage.RichText = false;
        regMessage.AutoSizeMin = 10;
        regMessage.Place(new(0.5f, 1), new(0.5f, 1), new(0, -404), new(470, 44));
        var regSubmit = form.Add(Theme.ButtonNode("RegisterSubmit", "Sign up"))
            .Place(new(0.5f, 0), new(0.5f, 0), new(-110, 24), new(200, 48));
        var regCancel = form.Add(Theme.ButtonNode("RegisterCancel", "Cancel", Theme.ButtonQuiet, Theme.Text))
            .Place(new(0.5f, 0), new(0.5f, 0), new(110, 24), new(200, 48));
        register.SetActive(false);

        var widget = screen.AddBehaviour(new LoginScreen
        {
            Session = session,
            UsernameField = user,
            PasswordField = pass,
            LoginButton = signIn,
            RememberToggle = remember,
            Pending = pending,
            SignInMessage = message,
            NewUserMessage = welcome,
            RegistrationPanel = register,
            RegisterUsername = regUser,
            RegisterPassword = regPass,
            RegisterPasswordConfirm = regPass2,
            RegisterEmail = regMail,
            RegisterMessage = regMessage,
            RegisterSubmitButton = regSubmit,
        });
        session.Screen = widget;

        signIn.Clicked += session.Login;
        remember.ValueChanged += session.RememberChanged;
        toRegister.Clicked += session.OpenRegistration;
        welcomeClose.Clicked += session.CloseNewUserMessage;
        regSubmit.Clicked += session.SubmitRegistration;
        regCancel.Clicked += session.CancelRegistration;
        register.AddBehaviour(new Dismissable(session.CancelRegistration));
        return widget;
    }

    private static void Heading(Node panel, string name, string text)
    {
        panel.Add(Theme.Label(name, text, Theme.HeadingSize, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(30, -16), new(400, 40));
        panel.Add(new Image(name + "Rule") { Color = Theme.PanelEdge with { A = 0.6f }, RaycastTarget = false })
            .Place(new(0, 1), new(0, 1), new(30, -58), new(panel.SizeDelta.X - 60, 2));
    }

    /// <summary>A caption above an input well; <paramref name="top"/> is the caption's offset from the panel's top.</summary>
    private static InputField Input(Node panel, string name, string caption, string hint, float top, bool password)
    {
        var width = panel.SizeDelta.X - 60;
        panel.Add(Theme.Label(name + "Caption", caption, Theme.SmallSize, Theme.TextDim))
            .Place(new(0, 1), new(0, 1), new(30, top), new(width, 22));
        var input = Theme.Input(name + "Input", hint, password);
        panel.Add(input).Place(new(0, 1), new(0, 1), new(30, top - 24), new(width, 44));
        return input;
    }
}
