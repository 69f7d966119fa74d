using Lanes.Client.Platform;
using Lanes.Client.Presentation;

namespace Lanes.Client.Progress;

/// <summary>A pop-up notice in the lobby: a title and a body, gone after 10 seconds spent on the main screen.</summary>
public sealed class AchievementDisplay : Behaviour
{
    public required TextField BodyField { get; init; }
    public required TextField TitleField { get; init; }

    /// <summary>The screens, whose focus says whether the lobby is seen.</summary>
    public required IScreens Screens { get; init; }

    /// <summary>Seconds left on the main screen.</summary>
    public float Lifetime = 10;

    /// <summary>Sets the title and the body.</summary>
    public void Display(string title, string text)
    {
        BodyField.Text = text;
        TitleField.Text = title;
    }

    protected override void Start() => Lifetime = 10;

    protected override void Update(float deltaTime)
    {
        // Time only runs out while the player can see the notice.
        if (Screens.Focus != "Main") return;
        Lifetime -= deltaTime;
        if (Lifetime < 0) Node.Destroy();
    }
}
