namespace Lanes.Client.Match;

/// <summary>
/// Plays a recorded match on a read-only match table: the table applies the records itself, one
/// after the other, exactly as its message stream would, so a replay can never show the match
/// otherwise than the table did. Forward goes record by record; going back (or jumping to any
/// turn) builds a fresh table and applies the records from the first up to the one asked for.
/// </summary>
public sealed class ReplayTable : Behaviour
{
    /// <summary>The speeds the player can choose, as multiples of the match's own pace.</summary>
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4];

    /// <summary>Seconds at 1× that a record with a battle, a record with a log line, and any other record stay before the next.</summary>
    public const double BattleBeat = GameController.BattleSeconds, LogBeat = 0.9, QuietBeat = 0.12;

    // However long a frame was, playing applies no more than this many records in it.
    private const int MostRecordsPerFrame = 8;

    private IReadOnlyList<string> battling = [];
    private double wait;

    /// <summary>The match being played.</summary>
    public required Replay Replay { get; init; }

    /// <summary>Builds a read-only table for this replay into a container.</summary>
    public required Func<Node, GameController> TablePrefab { get; init; }

    /// <summary>Where the table is built.</summary>
    public required Node TableArea { get; init; }

    public required TextField TitleText { get; init; }
    public required TextField TurnText { get; init; }
    public required TextField PositionText { get; init; }
    public required Slider TurnSlider { get; init; }
    public required Button StepBackButton { get; init; }
    public required Button PlayButton { get; init; }
    public required Button StepForwardButton { get; init; }

    /// <summary>One button per speed of <see cref="Speeds"/>, in order.</summary>
    public required IReadOnlyList<Button> SpeedButtons { get; init; }

    public required InputField TurnInput { get; init; }
    public required Button GoButton { get; init; }
    public required Button SaveButton { get; init; }

    /// <summary>Saves the replay to a file; none hides the save button (a replay read from a file).</summary>
    public Action? Save { get; set; }

    /// <summary>The table now showing the replay.</summary>
    public GameController? Table { get; private set; }

    /// <summary>How many records the table has applied.</summary>
    public int Position { get; private set; }

    /// <summary>True while the records play by themselves.</summary>
    public bool Playing { get; private set; }

    /// <summary>The chosen speed, one of <see cref="Speeds"/>.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The number of records.</summary>
    public int Count => Replay.Messages.Count;

    /// <summary>The turn under way at <see cref="Position"/>; 0 before the first.</summary>
    public int Turn => Replay.TurnAt(Position);

    private ILog Log => Scene?.Scheduler.Log ?? NullLog.Instance;

    /// <summary>Connects the controls; called once by the builder.</summary>
    internal void Hook()
    {
        PlayButton.Clicked += TogglePlay;
        StepBackButton.Clicked += StepBack;
        StepForwardButton.Clicked += StepForward;
        for (var i = 0; i < SpeedButtons.Count; i++)
        {
            var speed = Speeds[i];
            SpeedButtons[i].Clicked += () => SetSpeed(speed);
        }
        TurnSlider.ValueChanged += v => JumpToTurn((int)MathF.Round(v));
        GoButton.Clicked += GoToTypedTurn;
        TurnInput.Submit += _ => GoToTypedTurn();
        SaveButton.Clicked += () => Save?.Invoke();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Table == null) SeekTo(0);
        Play();
    }

    /// <inheritdoc/>
    protected override void Update(float deltaTime)
    {
        if (!Playing) return;
        wait -= deltaTime * Speed;
        for (var n = 0; wait <= 0 && Position < Count && n < MostRecordsPerFrame; n++)
        {
            StepOne();
            wait += Beat(Replay.Messages[Position - 1]);
        }
        if (Position >= Count) Pause();
        else ShowControls();
    }

    /// <summary>How long a record stays at 1× before the next: a battle as long as at the table, a log line long enough to read.</summary>
    public static double Beat(JsonValue record) =>
        record["battle"].Present ? BattleBeat : record["logmessage"].Value.Length > 0 ? LogBeat : QuietBeat;

    /// <summary>Plays from here; at the end, from the start again.</summary>
    public void Play()
    {
        if (Position >= Count) SeekTo(0);
        Playing = true;
        wait = 0;
        ShowControls();
    }

    /// <summary>Stops playing; the table stays where it is.</summary>
    public void Pause()
    {
        Playing = false;
        ShowControls();
    }

    /// <summary>The play button: plays or pauses.</summary>
    public void TogglePlay()
    {
        if (Playing) Pause();
        else Play();
    }

    /// <summary>Applies the next record, and stops playing.</summary>
    public void StepForward()
    {
        Pause();
        StepOne();
        ShowControls();
    }

    /// <summary>Goes back one record, and stops playing.</summary>
    public void StepBack()
    {
        Pause();
        SeekTo(Position - 1);
    }

    /// <summary>Plays at <paramref name="speed"/> times the match's pace; a speed not offered is ignored.</summary>
    public void SetSpeed(int speed)
    {
        if (!Speeds.Contains(speed)) return;
        Speed = speed;
        ShowControls();
    }

    /// <summary>Shows the start of turn <paramref name="turn"/> (its first record applied), kept within the turns there are.</summary>
    public void JumpToTurn(int turn)
    {
        if (Replay.Turns == 0) return;
        turn = Math.Clamp(turn, 1, Replay.Turns);
        var position = Replay.TurnStarts[turn - 1] + 1;
        if (position != Position) SeekTo(position);
    }

    private void GoToTypedTurn()
    {
        if (Invariant.TryReadInt(TurnInput.Text.Trim(), out var turn)) JumpToTurn(turn);
        TurnInput.SetTextWithoutNotify("");
    }

    /// <summary>Shows the match as it stood after its first <paramref name="position"/> records, on a table built afresh.</summary>
    public void SeekTo(int position)
    {
        position = Math.Clamp(position, 0, Count);
        Table?.Node.Destroy();
        var table = TablePrefab(TableArea);
        table.Quiet = true;
        table.Tutorial = true;
        table.GameId = Replay.GameId;
        table.ApplyGameData(Replay.InitialState());
        using (table.HoldViews())
        {
            for (var i = 0; i < position; i++) table.EndBattle(Apply(table, Replay.Messages[i]));
        }
        // What only flashes while a match is watched goes with the jump.
        table.OurLifeFlash.SetActive(false);
        table.OpponentLifeFlash.SetActive(false);
        battling = [];
        Table = table;
        Position = position;
        ShowControls();
    }

    private void StepOne()
    {
        if (Table == null || Position >= Count) return;
        Table.EndBattle(battling);
        Table.Quiet = false;
        try
        {
            battling = Apply(Table, Replay.Messages[Position]);
        }
        finally
        {
            Table.Quiet = true;
        }
        Position++;
    }

    private IReadOnlyList<string> Apply(GameController table, JsonValue record)
    {
        try
        {
            return table.ApplyRecord(record);
        }
        catch (Exception e)
        {
            // One record the table cannot apply must not cost the replay the records after it.
            Log.Error("could not apply replay record " + record["messageid"].Json + ": " + e.Message);
            return [];
        }
    }

    /// <summary>Brings the controls up to date with the position, the speed and the playing state.</summary>
    private void ShowControls()
    {
        TurnText.Text = Replay.Turns == 0 ? "No turns" : "Turn " + GameController.Dec(Turn) + " of " + GameController.Dec(Replay.Turns);
        PositionText.Text = GameController.Dec(Position) + " / " + GameController.Dec(Count);
        PlayButton.Label!.Text = Playing ? "Pause" : "Play";
        StepBackButton.Interactable = Position > 0;
        StepForwardButton.Interactable = Position < Count;
        TurnSlider.SetValueWithoutNotify(Math.Max(1, Turn));
        for (var i = 0; i < SpeedButtons.Count; i++) SpeedButtons[i].Color = Speeds[i] == Speed ? Theme.Accent : Theme.ButtonQuiet;
        SaveButton.SetActive(Save != null);
    }
}
