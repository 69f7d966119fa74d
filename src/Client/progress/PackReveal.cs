namespace Lanes.Client.Progress;

/// <summary>
/// One item of an opened pack, lying face down until its turn: it turns over, then shows its rarity
/// and, for a card the player did not own before, a "New" mark. A click on the back turns it at once.
/// </summary>
public sealed class PackReveal : Behaviour
{
    /// <summary>Seconds a turn takes: the back folds away, then the face unfolds.</summary>
    public const float TurnTime = 0.3f;

    /// <summary>The node that folds as the item turns over.</summary>
    public required Node Flip { get; init; }

    /// <summary>Holds the item's own view.</summary>
    public required Node Face { get; init; }

    public required Image Back { get; init; }

    /// <summary>The card's rarity (or the item's name) under it, in the rarity's colour.</summary>
    public required TextField Rarity { get; init; }

    /// <summary>"New": the card was not in the collection before this pack.</summary>
    public required Node NewMark { get; init; }

    /// <summary>True once the item has begun to turn over.</summary>
    public bool Revealed { get; private set; }

    /// <summary>True once the face is fully up.</summary>
    public bool FaceUp { get; private set; }

    /// <summary>Whether the item is new to the collection; its mark shows once it is face up.</summary>
    public bool IsNew { get; private set; }

    private float turned;

    protected override void Awake()
    {
        Back.PointerClick += e =>
        {
            if (e.Button == PointerButton.Left) Reveal();
        };
        ShowDown();
    }

    /// <summary>What turns up: its caption, the caption's colour and whether it is new.</summary>
    public void Describe(string caption, Color color, bool isNew)
    {
        Rarity.Text = caption;
        Rarity.Color = color;
        IsNew = isNew;
        if (FaceUp) NewMark.SetActive(IsNew);
    }

    /// <summary>Starts turning the item over; an item already turning or up stays as it is.</summary>
    public void Reveal() => Revealed = true;

    private void ShowDown()
    {
        Back.SetActive(true);
        Face.SetActive(false);
        Rarity.SetActive(false);
        NewMark.SetActive(false);
    }

    protected override void Update(float deltaTime)
    {
        if (!Revealed || FaceUp) return;
        turned += deltaTime;
        var t = Math.Clamp(turned / TurnTime, 0, 1);
        // The first half folds the back to an edge, the second unfolds the face from it.
        var up = t >= 0.5f;
        Back.SetActive(!up);
        Face.SetActive(up);
        Flip.Scale = new Vector2(Math.Max(0.02f, Math.Abs(1 - 2 * t)), 1);
        if (t < 1) return;
        Flip.Scale = Vector2.One;
        FaceUp = true;
        Rarity.SetActive(true);
        NewMark.SetActive(IsNew);
    }
}

/// <summary>
/// The panel of an opened pack: turns its items over one after the other, and all at once when the
/// player asks; a new pack starts again from face down.
/// </summary>
public sealed class PackOpening : Behaviour
{
    /// <summary>Seconds before the first item turns, and between one item and the next.</summary>
    public const float FirstAfter = 0.5f;
    public const float Between = 0.45f;

    /// <summary>Turns every item still face down; hidden once they are all up.</summary>
    public required Button RevealAllButton { get; init; }

    private readonly List<PackReveal> items = new();
    private readonly List<TimerHandle> timers = new();

    /// <summary>The items of the pack now shown, in the order they turn.</summary>
    public IReadOnlyList<PackReveal> Items => items;

    /// <summary>Lays the pack's items face down and sets them turning in order.</summary>
    public void Begin(IEnumerable<PackReveal> reveals)
    {
        foreach (var t in timers) t.Cancel();
        timers.Clear();
        items.Clear();
        items.AddRange(reveals);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            timers.Add(ScheduleAfter(FirstAfter + i * Between, item.Reveal));
        }
    }

    /// <summary>Turns every item still face down at once.</summary>
    public void RevealAll()
    {
        foreach (var t in timers) t.Cancel();
        timers.Clear();
        foreach (var item in items) item.Reveal();
    }

    protected override void Update(float deltaTime) =>
        RevealAllButton.SetActive(items.Any(i => !i.Revealed && !i.Node.IsDestroyed));
}
