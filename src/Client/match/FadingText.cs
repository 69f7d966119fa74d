namespace Lanes.Client.Match;

/// <summary>
/// A line on a dark band that shows for a moment and fades away: the "Your turn" banner, and the reason
/// a card cannot be played. It never takes the pointer, so the table under it stays usable.
/// </summary>
public sealed class FadingText : Behaviour
{
    public required Image Back { get; init; }
    public required TextField Text { get; init; }

    /// <summary>Seconds the line takes to appear, and to fade at the end.</summary>
    public float FadeSeconds = 0.25f;

    private Color backColor, textColor;
    private float shownFor, lasts;

    /// <summary>Seconds the line has been up; it is gone once past its time.</summary>
    public float ShownFor => shownFor;

    /// <summary>True while the line is up.</summary>
    public bool Showing => Node.ActiveSelf;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>, replacing a line still up.</summary>
    public void Show(string text, float seconds)
    {
        if (!Node.ActiveSelf)
        {
            backColor = Back.Color;
            textColor = Text.Color;
        }
        Text.Text = text;
        shownFor = 0;
        lasts = Math.Max(seconds, 2 * FadeSeconds);
        Node.SetActive(true);
        Node.SetAsLastSibling();
        Fade();
    }

    /// <summary>Takes the line down at once.</summary>
    public void Hide()
    {
        if (!Node.ActiveSelf) return;
        Back.Color = backColor;
        Text.Color = textColor;
        Node.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        shownFor += deltaTime;
        if (shownFor >= lasts)
        {
            Hide();
            return;
        }
        Fade();
    }

    private void Fade()
    {
        var alpha = Math.Clamp(Math.Min(shownFor, lasts - shownFor) / FadeSeconds, 0, 1);
        Back.Color = backColor.WithAlpha(backColor.A * alpha);
        Text.Color = textColor.WithAlpha(textColor.A * alpha);
    }
}
