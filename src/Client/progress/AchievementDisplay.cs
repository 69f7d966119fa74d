namespace Lanes.Client.Progress;

/// <summary>
/// A pop-up notice in the lobby: a title and a body, gone after 10 seconds spent on the main screen.
/// It fades in when first seen and fades out over its last second.
/// </summary>
public sealed class AchievementDisplay : Behaviour
{
    /// <summary>Seconds a notice takes to come up, and to go.</summary>
    public const float FadeIn = 0.3f;
    public const float FadeOut = 1f;

    public required TextField BodyField { get; init; }
    public required TextField TitleField { get; init; }

    /// <summary>The screens, whose focus says whether the lobby is seen.</summary>
    public required IScreens Screens { get; init; }

    /// <summary>Seconds left on the main screen.</summary>
    public float Lifetime = 10;

    private float shown;
    private Fader? fader;

    /// <summary>How opaque the notice is now, 0 to 1.</summary>
    public float Opacity => fader?.Opacity ?? 0;

    /// <summary>Sets the title and the body.</summary>
    public void Display(string title, string text)
    {
        BodyField.Text = text;
        TitleField.Text = title;
    }

    protected override void Start()
    {
        Lifetime = 10;
        fader = new Fader(Node);
        fader.Apply(0);
    }

    protected override void Update(float deltaTime)
    {
        // Time only runs out while the player can see the notice.
        if (Screens.Focus != "Main") return;
        shown += deltaTime;
        Lifetime -= deltaTime;
        fader?.Apply(Math.Min(shown / FadeIn, Lifetime / FadeOut));
        if (Lifetime < 0) Node.Destroy();
    }
}
