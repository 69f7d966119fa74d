/*
 * Picks an avatar on one headless client and checks that a second client shows it after signing in
 * to the same account. Each client starts with its own empty settings and credentials, so the
 * choice can only come back through the service they share. Both post through one counting
 * transport, whose count tells the test when the save has been answered.
 */
namespace Lanes.EndToEnd.Tests;

/// <summary>The settings menu against the real local service: the avatar chosen there comes back at the next sign-in.</summary>
public sealed class SettingsTests : AgainstService
{
    private readonly CountingHttp http;

    /// <summary>
    /// With startClient false, H and Client would throw here; the test uses the clients that
    /// NewClient returns.
    /// </summary>
    public SettingsTests()
        : base(new(randomSeed: 5, startClient: false)) => http = new CountingHttp(E2e.Http);

    /// <summary>The real transport, counting the replies that have come back per script.</summary>
    private sealed class CountingHttp(IHttp inner) : IHttp
    {
        private readonly Dictionary<string, int> answered = new();

        public int Answered(string script)
        {
            lock (answered) return answered.GetValueOrDefault(script);
        }

        public async Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> form)
        {
            var outcome = await inner.PostFormAsync(url, form);
            var script = Path.GetFileNameWithoutExtension(new Uri(url).AbsolutePath);
            // Counted only after the inner post returns, failed outcomes included; a path ending
            // in /avatar.cgi counts under "avatar".
            lock (answered) answered[script] = answered.GetValueOrDefault(script) + 1;
            return outcome;
        }
    }

    private (Headless H, ClientControl Cc) NewClient() => E2e.StartClient(client =>
    {
        client.Scene.Set<IHttp>(http);
        client.Scene.Set<IImageResources>(new FakeImages { Everything = true });
    });

    [Fact]
    public async Task The_avatar_chosen_in_the_settings_menu_is_shown_again_at_the_next_sign_in()
    {
        var (h, cc) = NewClient();
        await ClientAgainstService.SignUp(h, cc, "ione", "table-top-9", "ione@example.net");

        h.Click("SettingsButton");
        h.Click("ChooseAvatarButton");
        h.Click("AvatarChoice6");
        // Checked before the wait below, so the lobby must show the choice without waiting for the
        // reply.
        Assert.Equal(cc.Lobby.Avatars[6], cc.Lobby.Screen!.AvatarImage.Sprite?.Key);
        Assert.True(await ClientAgainstService.Until(h, () => http.Answered("avatar") == 1));
        // The count rises before the client receives the outcome, so this frame lets it handle the
        // reply before errors are checked.
        h.Frame();
        Assert.Empty(cc.OpenErrors());

        var (h2, cc2) = NewClient();
        cc2.Session.Screen!.UsernameField.Text = "ione";
        cc2.Session.Screen!.PasswordField.Text = "table-top-9";
        h2.Click(h2.Node("LoginButton"));
        Assert.True(await ClientAgainstService.Until(h2, () => cc2.Session.SignInState == SignInState.LoggedIn && cc2.Focus == "Main"), "no second sign-in");
        Assert.Equal(cc2.Lobby.Avatars[6], cc2.Lobby.Screen!.AvatarImage.Sprite?.Key);
        Assert.Empty(cc2.OpenErrors());
    }
}
