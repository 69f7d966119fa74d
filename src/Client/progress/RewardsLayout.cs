namespace Lanes.Client.Progress;

/// <summary>
/// Builds the rewards screen: the strip of level rewards still to come along the top, and below it
/// one column of achievements per period.
/// </summary>
public static class RewardsLayout
{
    private const float Bar = 84;
    private const float StripHeight = 176;

    /// <summary>Size of a level reward view.</summary>
    public static readonly Vector2 LevelRewardSize = new(104, 124);

    /// <summary>Height of an achievement row.</summary>
    public const float RowHeight = 112;

    /// <summary>The periods' columns: heading and what the column says while empty.</summary>
    private static readonly (string Name, string Heading, string Empty)[] Periods =
    [
        ("Daily", "Daily", "No daily achievements today."),
        ("Weekly", "Weekly", "No weekly achievements this week."),
        ("Monthly", "Monthly", "No monthly achievements this month."),
        ("Season", "Season", "No season achievements."),
        ("OneTime", "One-time", "No one-time achievements."),
    ];

    /// <summary>Builds the screen into <paramref name="parent"/> and makes it the rewards screen of <paramref name="progress"/>.</summary>
    public static RewardsScreen Build(Node parent, ProgressController progress, IImageResources? images)
    {
        var screen = Theme.Screen(parent, "RewardsScreen", images);
        var back = TopBar(screen, "Rewards", "Level up and complete achievements to earn gold, gems, tickets and packs.");

        // ----- Level rewards still to come -----
        var strip = screen.Add(Theme.PanelNode("LevelStrip"));
        strip.AnchorMin = new(0, 1);
        strip.AnchorMax = new(1, 1);
        strip.Pivot = new(0.5f, 1);
        strip.OffsetMin = new(16, -(Bar + 14 + StripHeight));
        strip.OffsetMax = new(-16, -(Bar + 14));
        strip.Add(Theme.Label("LevelStripHeading", "Level rewards to come", Theme.BodySize, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 1), new(0, 1), new(18, -6), new(400, 30));
        var top = strip.Add(Theme.Label("LevelStripDone", "You have reached the highest level: every level reward is yours.",
            Theme.BodySize - 2, Theme.TextDim, HAlign.Center));
        top.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -10), new(900, 40));
        var standing = strip.Add(Theme.Label("LevelStanding", "", Theme.SmallSize, Theme.TextDim, HAlign.Right));
        standing.Place(new(1, 1), new(1, 1), new(-18, -6), new(520, 30));
        standing.Wrap = false;
        var scroll = strip.Add(new ScrollView("LevelScroll") { Vertical = false, Horizontal = true }).Stretch(12, 4, 12, 38);
        scroll.AddHorizontalScrollbar(6);
        var levels = scroll.Content;
        levels.AnchorMin = new(0, 1);
        levels.AnchorMax = new(0, 1);
        levels.Layout = new HorizontalLayout { Spacing = 10, Padding = new Padding(4, 4, 2, 2), ControlChildWidth = true, ControlChildHeight = true };
        levels.Fit = ContentFit.Both;

        // ----- Achievements by period -----
        var columns = screen.Add(new Node("AchievementColumns")
        {
            Layout = new HorizontalLayout
            {
                Spacing = 12,
                ControlChildWidth = true,
                ControlChildHeight = true,
                ChildForceExpandWidth = true,
                ChildForceExpandHeight = true,
            },
        });
        columns.AnchorMin = new(0, 0);
        columns.AnchorMax = new(1, 1);
        columns.OffsetMin = new(16, 16);
        columns.OffsetMax = new(-16, -(Bar + 14 + StripHeight + 12));
        var fields = new List<Node>();
        var empties = new List<TextField>();
        foreach (var (name, heading, empty) in Periods)
        {
            var column = columns.Add(Theme.PanelNode(name + "Column"));
            column.LayoutElement = new LayoutElement { FlexibleWidth = 1 };
            column.Add(Theme.Label(name + "Heading", heading, Theme.BodySize, Theme.Gold, HAlign.Left, true))
                .Place(new(0, 1), new(0, 1), new(14, -6), new(200, 30));
            var note = column.Add(Theme.Label(name + "Empty", empty, Theme.SmallSize - 2, Theme.TextDim, HAlign.Center));
            note.Place(new(0.5f, 1), new(0.5f, 1), new(0, -70), new(210, 60));
            var list = Theme.List(column, name + "Scroll", 8, 4, Color.Clear).Stretch(6, 6, 6, 40);
            list.Content.Name = name + "Field";
            fields.Add(list.Content);
            empties.Add(note);
        }

        var view = screen.AddBehaviour(new RewardsScreen
        {
            Progress = progress,
            LevelField = levels,
            TopReached = top,
            Standing = standing,
            DailyField = fields[0],
            WeeklyField = fields[1],
            MonthlyField = fields[2],
            SeasonField = fields[3],
            OneTimeField = fields[4],
            Empties = empties,
            BackButton = back,
            LevelPrefab = LevelReward,
            RewardDisplayPrefab = Row,
        });
        progress.Rewards = view;
        back.Clicked += () => progress.Screens.SwitchFocus("Main");
        return view;
    }

    /// <summary>The bar along the top of a progress screen: a way back, the title and a hint. Returns the back button.</summary>
    internal static Button TopBar(Node screen, string title, string hint)
    {
        var bar = Theme.Bar(screen, title + "TopBar", Bar);
        var back = bar.Add(Theme.ButtonNode(title + "BackButton", "Back to lobby", Theme.ButtonQuiet, Theme.Text, Theme.SmallSize + 1))
            .Place(new(0, 0.5f), new(0, 0.5f), new(16, 0), new(170, 44));
        bar.Add(Theme.Line(title + "Title", title, Theme.TitleSize - 8, Theme.Gold, HAlign.Left, true))
            .Place(new(0, 0.5f), new(0, 0.5f), new(210, 0), new(260, 50));
        // Between the title and the right edge; it shrinks, then wraps, before it runs into the title.
        var line = bar.Add(Theme.Label(title + "Hint", hint, Theme.SmallSize, Theme.TextDim, HAlign.Right)).Stretch(480, 8, 20, 8);
        line.VerticalAlignment = VAlign.Middle;
        line.AutoSizeMin = 10;
        return back;
    }

    /// <summary>One achievement row: title, description, experience and progress, with the overlay that dims it.</summary>
    public static RewardDisplay Row(Node parent)
    {
        var root = parent.Add(new Image("RewardRow") { Color = Theme.PanelInset, RaycastTarget = false });
        root.SizeDelta = new(220, RowHeight);
        root.LayoutElement = new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight };
        root.Add(new Image("RewardRowEdge") { Color = Theme.PanelEdge with { A = 0.6f }, RaycastTarget = false })
            .Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(3, RowHeight));
        var title = root.Add(Theme.Line("RewardTitle", "", Theme.SmallSize + 1, Theme.Text, HAlign.Left, true, 11, rich: true))
            .Stretch(12, RowHeight - 32, 8, 4);
        var desc = root.Add(Theme.Label("RewardDesc", "", Theme.SmallSize - 3, Theme.TextDim)).Stretch(12, 32, 8, 30);
        desc.VerticalAlignment = VAlign.Top;
        desc.AutoSizeMin = 9;
        var xp = root.Add(Theme.Line("RewardXp", "", Theme.SmallSize, Theme.Gold, HAlign.Left, true, 9))
            .Place(new(0, 0), new(0, 0), new(12, 6), new(60, 24));
        root.Add(Theme.Label("RewardXpCaption", "XP", Theme.SmallSize - 4, Theme.TextDim))
            .Place(new(0, 0), new(0, 0), new(66, 6), new(30, 24));
        var progress = root.Add(Theme.Line("RewardProgress", "", Theme.SmallSize, Theme.Text, HAlign.Right, true, 9))
            .Place(new(1, 0), new(1, 0), new(-10, 6), new(110, 24));
        var blackout = root.Add(new Image("RewardBlackout") { Color = Color.Clear, RaycastTarget = false }).Stretch();
        return root.AddBehaviour(new RewardDisplay
        {
            TitleField = title,
            DescriptionField = desc,
            ExperienceField = xp,
            ProgressField = progress,
            Blackout = blackout,
        });
    }

    /// <summary>One level reward: the level, the reward's picture and its amount.</summary>
    public static LevelReward LevelReward(Node parent)
    {
        var images = parent.Scene?.Get<IImageResources>();
        var root = parent.Add(Theme.PanelNode("LevelReward", Theme.PanelInset));
        root.RaycastTarget = false;
        root.SizeDelta = LevelRewardSize;
        root.LayoutElement = new LayoutElement
        {
            PreferredWidth = LevelRewardSize.X,
            MinWidth = LevelRewardSize.X,
            PreferredHeight = LevelRewardSize.Y,
            MinHeight = LevelRewardSize.Y,
        };
        root.Add(Theme.Label("LevelRewardCaption", "Level", Theme.SmallSize - 4, Theme.TextDim, HAlign.Left))
            .Place(new(0, 1), new(0, 1), new(8, -4), new(44, 20));
        var level = root.Add(Theme.Line("LevelRewardLevel", "", Theme.SmallSize + 2, Theme.Gold, HAlign.Right, true, 10))
            .Place(new(1, 1), new(1, 1), new(-8, -2), new(50, 24));
        // The configured picture: a reward that is none of the currencies (a pack) shows the pack.
        var icon = root.Add(new Image("LevelRewardIcon") { Color = Theme.Accent, PreserveAspect = true, RaycastTarget = false })
            .Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 4), new(52, 52));
        Theme.SetPicture(icon, images, "Sprites/pack1", Theme.Accent);
        var amount = root.Add(Theme.Line("LevelRewardAmount", "", Theme.SmallSize + 1, Theme.Text, HAlign.Center, true, 9))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 20), new(96, 22));
        var caption = root.Add(Theme.Line("LevelRewardItem", "", Theme.SmallSize - 5, Theme.TextDim, HAlign.Center, false, 8))
            .Place(new(0.5f, 0), new(0.5f, 0), new(0, 4), new(96, 18));
        var blackout = root.Add(new Image("LevelRewardBlackout") { Color = Color.Clear, RaycastTarget = false }).Stretch();
        return root.AddBehaviour(new LevelReward
        {
            IconField = icon,
            LevelField = level,
            AmountField = amount,
            Caption = caption,
            Blackout = blackout,
            Sprites = new List<Sprite?> { images?.Load(Theme.GoldIcon), images?.Load(Theme.GemIcon), images?.Load(Theme.TicketIcon) },
        });
    }
}

/// <summary>
/// The rewards screen: the strip of level rewards still to come and the achievements by period; says so
/// when a column or the level strip has nothing to show.
/// </summary>
public sealed class RewardsScreen : Behaviour
{
    /// <summary>The progress the screen shows.</summary>
    public required ProgressController Progress { get; init; }

    /// <summary>The strip of level rewards still to come.</summary>
    public required Node LevelField { get; init; }

    public required TextField TopReached { get; init; }

    /// <summary>The rows of each period.</summary>
    public required Node DailyField { get; init; }
    public required Node WeeklyField { get; init; }
    public required Node MonthlyField { get; init; }
    public required Node SeasonField { get; init; }
    public required Node OneTimeField { get; init; }

    /// <summary>The periods' containers, in the order of the columns.</summary>
    public IReadOnlyList<Node> Fields => [DailyField, WeeklyField, MonthlyField, SeasonField, OneTimeField];

    /// <summary>What each column says while it is empty, in the order of <see cref="Fields"/>.</summary>
    public required IReadOnlyList<TextField> Empties { get; init; }

    public required Button BackButton { get; init; }

    /// <summary>One level reward of the strip.</summary>
    public required Func<Node, LevelReward> LevelPrefab { get; init; }

    /// <summary>One achievement row.</summary>
    public required Func<Node, RewardDisplay> RewardDisplayPrefab { get; init; }


    private static bool HasRows(Node list) => list.Children.Any(c => c.ActiveSelf && !c.IsDestroyPending);

    /// <summary>The player's level and experience, as the lobby shows them.</summary>
    public required TextField Standing { get; init; }

    protected override void Update(float deltaTime)
    {
        // Until the levels arrive nothing is known; afterwards an empty strip means the top was reached.
        TopReached.SetActive(Progress.Levels.Count > 0 && !HasRows(LevelField));
        var fields = Fields;
        for (var i = 0; i < fields.Count; i++) Empties[i].SetActive(!HasRows(fields[i]));
        if (Progress.Readouts is not { } readouts || Progress.Levels.Count == 0) return;
        var level = readouts.LevelCurrent.PlainText;
        // The poll moves the bar, not the number beside it, so the bar is what counts.
        var bar = readouts.ExpTrack;
        Standing.Text = "You are level " + level + ", " + Invariant.Text((int)bar.Value) + " of " + Invariant.Text((int)bar.MaxValue) + " experience";
        // The strip is built once; rewards of levels reached since then stay on it, dimmed as had.
        if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var reached)) return;
        foreach (var child in LevelField.Children)
        {
            if (child.GetBehaviour<LevelReward>() is { } reward && reward.Level <= reached) reward.Dim();
        }
    }
}
