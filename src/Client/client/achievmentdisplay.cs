using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>A pop-up notice in the lobby: a title and a body, gone after 10 seconds spent on the main screen.</summary>
public sealed class achievmentdisplay : Behaviour
{
    public TextField textfield = null!;
    public TextField titlefield = null!;
    public ClientControl? cc;

    /// <summary>Seconds left on the main screen.</summary>
    public float lifetime = 10;

    /// <summary>Sets the title and the body.</summary>
    public void display(string title, string text)
    {
        textfield.Text = text;
        titlefield.Text = title;
    }

    protected override void Start()
    {
        lifetime = 10;
        cc ??= Scene?.Get<ClientControl>();
    }

    protected override void Update(float deltaTime)
    {
        // Time only runs out while the player can see the notice.
        if (cc == null || cc.focus != "Main") return;
        lifetime -= deltaTime;
        if (lifetime < 0) Node.Destroy();
    }
}
