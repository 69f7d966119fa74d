/*
 * Plays a recorded three-turn match on a replay screen and checks stepping, jumping, timed
 * playback, the controls, and that nothing is sent to the service. ReplayFixture builds the client
 * and parses the recording, Open or OpenPaused puts it on screen, and Snapshot turns the visible
 * table into text so that two routes to the same record can be compared. Position counts the
 * records applied, and as the recording's messages are numbered from 1 without gaps, position 13
 * means message 13 was the last one applied. MemoryReplayFiles stands in for the disk and is
 * shared with the replay file tests.
 */
namespace Lanes.Client.Tests.Match;

/// <summary>Replay files kept in memory: what was saved, and texts to hand back when a path is read.</summary>
public sealed class MemoryReplayFiles : IReplayFiles
{
    /// <summary>
    /// Keyed by full path, folder included. Tests also write here directly to plant a file to be
    /// opened.
    /// </summary>
    public Dictionary<string, string> Files { get; } = new();

    public string Folder => "/replays";

    public IReadOnlyList<string> List() => Files.Keys.ToList();

    /// <summary>
    /// Finishes at once and returns the full path as the outcome's text, which is how a caller
    /// learns where the file went. Saving under the same name again replaces the earlier text.
    /// </summary>
    public Task<FileOutcome> SaveAsync(string fileName, string text)
    {
        var path = Folder + "/" + fileName;
        Files[path] = text;
        return Task.FromResult(new FileOutcome(false, "", path));
    }

    /// <summary>
    /// A missing path gives a failed outcome rather than an exception, and its message names the
    /// path, which the missing-file test looks for on the error screen.
    /// </summary>
    public Task<FileOutcome> ReadAsync(string path, long maxBytes) =>
        Task.FromResult(Files.TryGetValue(path, out var text) ? new FileOutcome(false, "", text) : new FileOutcome(true, "there is no file " + path + ".", ""));
}

/// <summary>A signed-in client in a fresh headless scene with a scripted service, a card and a tip, and a recorded replay to play.</summary>
public sealed class ReplayFixture
{
    /// <summary>
    /// H, Http and Files are property initialisers, so they exist before this body runs.
    /// </summary>
    public ReplayFixture()
    {
        H.Scene.Set<IReplayFiles>(Files);
        Client = BareClient.On(H, Http);
        // Card 12 is the one the recording shows, and it links to 13 through LevelsTo. Nothing
        // refers to 99, so it serves to prove that a saved replay leaves unrelated cards out.
        Client.Catalogue.AllCards["12"] = new Card { CardId = 12, Name = "Ashclaw", CardType = "Creature", Faction = "Pyrand", LevelsTo = 13, Keywords = { "Swift" } };
        Client.Catalogue.AllCards["13"] = new Card { CardId = 13, Name = "Ashclaw Elder", CardType = "Creature", Faction = "Pyrand", Level = 2, LevelsFrom = 12 };
        Client.Catalogue.AllCards["99"] = new Card { CardId = 99, Name = "Unseen", CardType = "Spell" };
        Client.Catalogue.Tips["Swift"] = "May battle at once.";
        Client.Catalogue.ShowsKeywordNumber["Swift"] = false;
        // The controller starts up (and shows the sign-in screen) on the first frame.
        H.Frame(0);
    }

    public Headless H { get; } = new();
    public FakeHttp Http { get; } = new();
    public MemoryReplayFiles Files { get; } = new();
    public ClientControl Client { get; }

    /// <summary>
    /// An object message carries one string, the id, a colon and the record's JSON. Going through
    /// JsonValue escapes the quotes inside the record, which would otherwise end the string early.
    /// </summary>
    private static string Obj(int id, string record) => "\"object\":" + JsonValue.From(id + ":" + record).Json;

    /// <summary>
    /// Three turns, we are player 1: our creature 31 is drawn and played into lane 2, the opponent's 51
    /// comes into its lane 2 and battles it, we are hit for 3, and we concede on turn 3.
    /// </summary>
    public static readonly string Reply = "{\"status\":\"ok\",\"game\":{\"gameId\":77,\"opponent\":\"Bot Fen\",\"result\":\"lost\",\"date\":1800000000," +
        "\"mydeck\":\"Embers\",\"event\":\"Quick match\",\"turns\":3,\"duration\":95},\"seat\":1,\"timed\":0,\"winner\":2," +
        "\"players\":{\"1\":{\"name\":\"Orin\",\"avatar\":2},\"2\":{\"name\":\"Bot Fen\",\"avatar\":4}},\"messages\":[" +
        "{\"messageid\":1,\"logmessage\":\"The match begins: Orin against Bot Fen.\"}," +
        "{\"messageid\":2," + Obj(31, Table.Creature(1, zone: "hand")) + "}," +
        "{\"messageid\":3,\"life\":\"1:20;2:20\",\"levels\":\"1:1-0;2:1-0\"}," +
        "{\"messageid\":4,\"draws\":\"31\",\"handplayable\":\"31:[{\\\"l\\\":[1,2,3,4,5]}]\"}," +
        "{\"messageid\":5,\"turn\":1,\"logmessage\":\"Turn 1: Orin begins their turn with 1 gold.\"}," +
        "{\"messageid\":6," + Obj(31, Table.Creature(1, lane: 2)) + "}," +
        "{\"messageid\":7,\"lane\":\"1:2:31\",\"draws\":\"-31\",\"handplayable\":\"\",\"logmessage\":\"Orin played <link=12>Ashclaw</link> in lane 2.\"}," +
        "{\"messageid\":8,\"logmessage\":\"Orin ended their turn.\"}," +
        "{\"messageid\":9,\"turn\":2,\"logmessage\":\"Turn 2: Bot Fen begins their turn with 2 gold.\"}," +
        "{\"messageid\":10," + Obj(51, Table.Creature(2, lane: 2, name: "Wolf", attack: 3)) + "}," +
        "{\"messageid\":11,\"lane\":\"2:2:51\"}," +
        "{\"messageid\":12,\"battle\":\"51,31\",\"changestate\":\"51,31\",\"logmessage\":\"Wolf battles Ashclaw.\"}," +
        "{\"messageid\":13," + Obj(31, Table.Creature(1, lane: 2, health: 0)) + ",\"lane\":\"1:2:0\",\"life\":\"1:17;2:20\"}," +
        "{\"messageid\":14,\"turn\":1,\"logmessage\":\"Turn 3: Orin begins their turn with 2 gold.\"}," +
        "{\"messageid\":15,\"ended\":2,\"logmessage\":\"Orin conceded. Bot Fen wins.\"}]}";

    /// <summary>
    /// Parses afresh on every call, so tests do not share a Replay. The null-forgiving mark rests
    /// on Reply being readable: an edit that breaks one of Replay.Read's rules surfaces as a null
    /// here.
    /// </summary>
    public static Replay Recorded() => Replay.Read(JsonValue.Parse(Reply), out _)!;

    /// <summary>Opens the recorded replay as the history would, and lets its screen start.</summary>
    public ReplayTable Open(Replay? replay = null)
    {
        // The last argument names the screen to return to, which the leaving test expects as the
        // focus afterwards.
        var screen = Client.Replays.Open(replay ?? Recorded(), Client.Catalogue, true, "Main");
        H.Frame(0);
        return screen;
    }

    /// <summary>Opens the recorded replay and stops it where it starts, to be moved through by hand.</summary>
    public ReplayTable OpenPaused()
    {
        var screen = Open();
        screen.Pause();
        return screen;
    }

    /// <summary>What the table shows that a replay must get right: hand, board, life, turn and log.</summary>
    public static string Snapshot(GameController t) =>
        string.Join("|", t.HandViews().Select(v => v.CardNumber)) + " / " +
        string.Join(",", t.AllLanes.Select(l => string.Join("+", GameController.BoardViews(l).Where(v => !v.Dying).Select(v => v.CardNumber)))) + " / " +
        t.OurLife.Text + ":" + t.OpponentLife.Text + " / turn " + t.Turn + " winner " + t.Winner + " / " +
        string.Join("\n", t.MatchLog.Field.Children.Where(c => !c.IsDestroyPending).Select(c => c.GetBehaviour<LogEntry>()!.LinkTextField.Text));
}

public class ReplayTests
{
    [Fact]
    public void The_opening_life_of_a_replay_shows_without_a_flash_and_a_hit_later_flashes()
    {
        var f = new ReplayFixture();
        var screen = f.OpenPaused();
        screen.SeekTo(0);

        // The third record is the first to carry life, 20 for both sides. Setting the opening
        // value must not count as a change worth flashing.
        for (var i = 0; i < 3; i++) screen.StepForward();
        Assert.Equal("20", screen.Table!.OurLife.Text);
        Assert.False(screen.Table.OurLifeFlash.ActiveSelf);
        Assert.False(screen.Table.OpponentLifeFlash.ActiveSelf);

        while (screen.Position < 13) screen.StepForward();
        // Record 13 takes our life from 20 to 17, so the flash reads -3.
        Assert.Equal("17", screen.Table.OurLife.Text);
        Assert.True(screen.Table.OurLifeFlash.ActiveSelf);
        Assert.Equal("-3", screen.Table.OurLifeFlash.Text);
    }

    [Fact]
    public void Stepping_back_to_turn_3_and_forward_again_shows_the_table_as_playing_straight_through_does()
    {
        var f = new ReplayFixture();
        var r = f.OpenPaused();
        r.SeekTo(r.Count);
        var atEnd = ReplayFixture.Snapshot(r.Table!);
        // Snapshot writes our life before the opponent's, so this is 17 for us and 20 for them.
        Assert.Contains("17:20", atEnd);
        Assert.True(r.Table!.LostBanner.ActiveSelf);

        r.JumpToTurn(3);
        Assert.Equal(3, r.Turn);
        // Message 14 is the one that begins turn 3, so jumping to a turn includes the record that
        // opens it.
        Assert.Equal(14, r.Position);
        var atTurn3 = ReplayFixture.Snapshot(r.Table!);
        while (r.Position < r.Count) r.StepForward();
        // Replaying the last record after the jump back must rebuild the same table, lost match
        // and log included.
        Assert.Equal(atEnd, ReplayFixture.Snapshot(r.Table!));

        // Back one record at a time to the start of turn 2 and forward again: each stop as a straight run shows it.
        var straight = new Dictionary<int, string>();
        // A second replay that is only ever moved forward supplies the reference for every stop,
        // from 0 to Count inclusive, so errors made by going back cannot leak into it.
        var fresh = new ReplayFixture().OpenPaused();
        for (var p = 0; p <= fresh.Count; p++)
        {
            fresh.SeekTo(p);
            straight[p] = ReplayFixture.Snapshot(fresh.Table!);
        }
        // Starting at 15, this compares the stops 14 down to 9. Message 9 opens turn 2, so the
        // loop ends exactly at that turn's start.
        while (r.Position > 9)
        {
            r.StepBack();
            Assert.Equal(straight[r.Position], ReplayFixture.Snapshot(r.Table!));
        }
        Assert.Equal(2, r.Turn);
        r.JumpToTurn(3);
        Assert.Equal(atTurn3, ReplayFixture.Snapshot(r.Table!));
        Assert.Empty(f.H.Log.Errors);
    }

    [Fact]
    public void A_replay_sends_nothing_and_its_table_takes_no_plays()
    {
        var f = new ReplayFixture();
        var r = f.OpenPaused();
        // Record 4 makes card 31 playable and record 5 begins our turn, so a live table would
        // accept a play here. The two checks below confirm it, so the refusals that follow come
        // from this being a replay.
        r.SeekTo(5);
        f.H.Frame(0);
        var t = r.Table!;
        Assert.Equal(t.OurPlayerNumber, t.Turn);
        Assert.True(t.PlayOptions.ContainsKey("31"));

        var card = t.HandViews().Single();
        f.H.Click(card.Node);
        f.H.Click(t.WheelButtons[0]);
        f.H.Click(t.OurLanes[0]);
        t.EndTurn();
        t.CheckIfPlays();
        // Three seconds give polls or playback time to show themselves; the replay is paused, so
        // Position must still be 5.
        f.H.Step(3);

        Assert.Null(t.Targeting.SelectedInHand);
        Assert.False(t.Targeting.Choosing);
        Assert.False(t.TurnButton.ActiveSelf);
        Assert.False(t.TurnButton.Interactable);
        Assert.False(t.ConcedeButton.ActiveSelf);
        Assert.False(t.Polling);
        // Covers everything since the fixture was built, so neither opening the replay nor the
        // clicks may have reached the service.
        Assert.Empty(f.Http.Requests);
        Assert.Equal(5, r.Position);
        // Its cards can still be looked at.
        f.H.RightClick(card.Node);
        Assert.True(t.FullCardDisplay.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Playing_goes_at_the_match_pace_times_the_speed_and_stops_at_the_end(int speed)
    {
        var f = new ReplayFixture();
        var r = f.Open();
        Assert.True(r.Playing);
        r.SetSpeed(speed);
        // The whole recording lasts its records' beats at 1x.
        var length = ReplayFixture.Recorded().Messages.Sum(ReplayTable.Beat);
        // Half of the playing time at this speed must land somewhere inside the recording, neither
        // at its start nor at its end.
        f.H.Step(length / speed * 0.5, 0.05);
        Assert.InRange(r.Position, 2, r.Count - 1);
        Assert.Equal("Pause", r.PlayButton.Label!.Text);
        // Together with the first half this makes 1.1 times the length plus a second, enough to
        // pass the end despite rounding to 0.05-second frames.
        f.H.Step(length / speed * 0.6 + 1, 0.05);
        Assert.Equal(r.Count, r.Position);
        Assert.False(r.Playing);
        Assert.Equal("Play", r.PlayButton.Label!.Text);

        // Play at the end starts again from the first record.
        f.H.Click(r.PlayButton);
        Assert.True(r.Playing);
        // The first record may already have been applied by the click, so both 0 and 1 count as a
        // fresh start.
        Assert.True(r.Position <= 1);
    }

    [Fact]
    public void The_turn_slider_and_a_typed_turn_jump_to_the_start_of_that_turn_and_leaving_returns_to_the_screen_before()
    {
        var f = new ReplayFixture();
        var r = f.OpenPaused();
        Assert.Equal(3, r.TurnSlider.MaxValue);

        r.TurnSlider.Value = 2;
        Assert.Equal(2, r.Turn);
        // Turn 2 opens with message 9, so the slider lands on position 9.
        Assert.Equal(9, r.Position);
        Assert.Equal("Turn 2 of 3", r.TurnText.Text);

        // Typing alone moves nothing here; the jump is made by the Go button, which then brings
        // the slider along.
        r.TurnInput.Text = "3";
        f.H.Click(r.GoButton);
        Assert.Equal(3, r.Turn);
        Assert.Equal(3, r.TurnSlider.Value);
        // Text that is no number, and a turn beyond the last, both end with the replay on turn 3.
        r.TurnInput.Text = "many";
        f.H.Click(r.GoButton);
        Assert.Equal(3, r.Turn);
        r.TurnInput.Text = "40";
        f.H.Click(r.GoButton);
        Assert.Equal(3, r.Turn);

        f.H.Click(r.StepBackButton);
        // Turn 3 starts at position 14, so one step back gives 13.
        Assert.Equal(13, r.Position);
        Assert.False(r.Playing);

        // The table's lobby button leaves the replay, and the frame after it lets the screen's
        // node be destroyed before the checks.
        f.H.Click(r.Table!.LobbyButton);
        f.H.Frame(0);
        Assert.Equal("Main", f.Client.Focus);
        Assert.Null(f.Client.Replays.Screen);
        Assert.True(r.Node.IsDestroyed);
    }
}

