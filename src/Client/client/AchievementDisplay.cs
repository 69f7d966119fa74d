using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>A pop-up notice in the lobby: a title and a body, gone after 10 seconds spent on the main screen.</summary>
public sealed class AchievementDisplay : Behaviour
{
    public TextField BodyField = null!;
    public TextField TitleField = null!;
    public ClientControl? Client;

    /// <summary>Seconds left on the main screen.</summary>
    public float Lifetime = 10;

    /// <summary>Sets the title and the body.</summary>
    public void Display(string title, string text)
    {
        BodyField.Text = text;
        TitleField.Text = title;
    }

    protected override void Start()
    {
        Lifetime = 10;
        Client ??= Scene?.Get<ClientControl>();
    }

    protected override void Update(float deltaTime)
    {
        // Time only runs out while the player can see the notice.
        if (Client == null || Client.Focus != "Main") return;
        Lifetime -= deltaTime;
        if (Lifetime < 0) Node.Destroy();
    }
}
