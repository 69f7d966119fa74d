namespace Lanes.Client.Presentation;

/// <summary>
/// One step of a tutorial: a short text and the element it is about. A step that waits for the
/// player's action ends by itself when <see cref="Done"/> holds; any other step waits for Next.
/// </summary>
public sealed class TutorialStep
{
    public required string Title { get; init; }

    /// <summary>The step's text, read each frame so that it can name what is on the screen now.</summary>
    public required Func<string> Text { get; init; }

    /// <summary>The element the dimmer frames now; null dims nothing.</summary>
    public required Func<Node?> Target { get; init; }

    /// <summary>For a step that waits for the player: true once the player has done it.</summary>
    public Func<bool>? Done { get; init; }

    /// <summary>An explanation step with a fixed text.</summary>
    public static TutorialStep Explain(string title, string text, Func<Node?> target) =>
        new() { Title = title, Text = () => text, Target = target };
}

/// <summary>
/// Leads the player through a list of steps: the dimmer frames each step's element, the panel shows
/// its text on the side away from it, Next and Back move between explanation steps, a step that
/// waits for the player moves on once it is done, the replay control slides the dimmer in again, and
/// the close control (and Escape, where the layout lets it) leaves.
/// </summary>
public sealed class TutorialGuide : Behaviour
{
    /// <summary>How far (in reference units) the target may move before the dimmer slides to it again.</summary>
    public const float FollowDistance = 40;

    public required TutorialDimmer Dimmer { get; init; }

    /// <summary>The text panel; it goes to the top or the bottom, whichever leaves the target free.</summary>
    public required Node Panel { get; init; }

    public required TextField TitleField { get; init; }
    public required TextField TextField { get; init; }
    public required TextField Counter { get; init; }
    public required Button NextButton { get; init; }
    public required Button BackButton { get; init; }
    public required Button ReplayButton { get; init; }
    public required Button CloseButton { get; init; }

    /// <summary>Puts the panel at the top whenever it fits above the target, to keep the bottom of the screen (a hand of cards) in view.</summary>
    public bool PreferTop { get; set; }

    /// <summary>The label of the Next button on the last step.</summary>
    public string FinishLabel { get; set; } = "Finish";

    /// <summary>The steps; set before the guide is shown, or again to start over.</summary>
    public IReadOnlyList<TutorialStep> Steps { get; private set; } = [];

    /// <summary>The step shown now.</summary>
    public int Index { get; private set; }

    /// <summary>The step shown now, or null when there is none.</summary>
    public TutorialStep? Current => Index >= 0 && Index < Steps.Count ? Steps[Index] : null;

    /// <summary>Next on the last step, or the last step done.</summary>
    public event Action? Finished;

    /// <summary>Escape or the close control.</summary>
    public event Action? Left;

    private Node? framed;
    private RectF framedBounds;

    /// <summary>Starts the guide over at the first of <paramref name="steps"/>.</summary>
    public void Begin(IReadOnlyList<TutorialStep> steps)
    {
        Steps = steps;
        Index = 0;
        framed = null;
        Refresh();
    }

    /// <summary>The next step, or the end after the last.</summary>
    public void Next()
    {
        if (Current == null) return;
        if (Index + 1 >= Steps.Count)
        {
            Finished?.Invoke();
            return;
        }
        Index++;
        Refresh();
    }

    /// <summary>The step before, when there is one.</summary>
    public void Back()
    {
        if (Index <= 0) return;
        Index--;
        Refresh();
    }

    /// <summary>Slides the dimmer in again onto the step's element.</summary>
    public void Replay()
    {
        framed = null;
        Refresh();
    }

    /// <summary>Leaves the tutorial.</summary>
    public void Leave() => Left?.Invoke();

    protected override void Update(float deltaTime)
    {
        if (Current is { Done: { } done } && done())
        {
            Next();
            return;
        }
        Refresh();
    }

    /// <summary>Shows the current step: its texts, its controls, the dimmer on its element and the panel beside it.</summary>
    private void Refresh()
    {
        var step = Current;
        if (step == null) return;
        TitleField.Text = step.Title;
        TextField.Text = step.Text();
        Counter.Text = Index + 1 + " / " + Steps.Count;
        var waits = step.Done != null;
        NextButton.SetActive(!waits);
        if (NextButton.Label != null) NextButton.Label.Text = Index + 1 >= Steps.Count ? FinishLabel : "Next";
        // A step that waits for the player moves on by itself; going back to one already done would too.
        BackButton.SetActive(!waits);
        BackButton.Interactable = Index > 0;
        Frame(step.Target());
    }

    private void Frame(Node? target)
    {
        var usable = target != null && !target.IsDestroyed && !target.IsDestroyPending && target.ActiveInHierarchy;
        Dimmer.Node.SetActive(usable);
        if (!usable)
        {
            framed = null;
            return;
        }
        var bounds = target!.ScreenBounds();
        var scale = Scene?.ScaleFactor ?? 1;
        var moved = MathF.Abs(bounds.X - framedBounds.X) + MathF.Abs(bounds.Y - framedBounds.Y) +
            MathF.Abs(bounds.Width - framedBounds.Width) + MathF.Abs(bounds.Height - framedBounds.Height);
        if (target != framed || moved > FollowDistance * scale)
        {
            framed = target;
            framedBounds = bounds;
            Dimmer.Target = target;
            Dimmer.SlideIn();
        }
        PlacePanel(bounds);
    }

    // The panel takes the side of the screen that the target leaves most room on.
    private void PlacePanel(RectF target)
    {
        var surface = Node.NearestSurface() ?? Node;
        var area = surface.ScreenBounds();
        var above = area.YMax - target.YMax;
        var below = target.Y - area.Y;
        var scale = Scene?.ScaleFactor ?? 1;
        var fitsAbove = above >= (Panel.SizeDelta.Y + 2 * TutorialLayout.PanelMargin) * scale;
        var top = PreferTop && fitsAbove || above >= below;
        Panel.AnchorMin = Panel.AnchorMax = new System.Numerics.Vector2(0.5f, top ? 1 : 0);
        Panel.Pivot = new System.Numerics.Vector2(0.5f, top ? 1 : 0);
        Panel.AnchoredPosition = new System.Numerics.Vector2(0, top ? -TutorialLayout.PanelMargin : TutorialLayout.PanelMargin);
    }
}
