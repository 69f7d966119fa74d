/*
 * Checks the replay file from both ends: a saved recording must read back equal and play with the
 * cards it carries, and an unusable text must yield a message instead of a screen. ReplayFixture
 * supplies the client, its catalogue and the in-memory files. Refusals are tested on
 * ReplayFile.Read and again through OpenFile, which turns the problem into an error screen, while
 * the last test covers Replay.Read, which judges the recorded reply itself.
 */
namespace Lanes.Client.Tests.Match;

public class ReplayFileTests
{
    [Fact]
    public void A_saved_replay_reads_back_with_its_records_and_the_cards_it_needs_and_plays_without_a_service()
    {
        var f = new ReplayFixture();
        var r = f.Open();
        Assert.True(r.SaveButton.ActiveSelf);
        f.H.Click(r.SaveButton);
        f.H.Frame(0);
        var (path, text) = Assert.Single(f.Files.Files);
        Assert.EndsWith(ReplayFile.Extension, path);
        Assert.Contains("Bot-Fen", path);
        Assert.Equal("Saved", r.SaveButton.Label!.Text);

        var read = ReplayFile.Read(text, f.H.Scene, out var problem);
        Assert.NotNull(read);
        Assert.Equal("", problem);
        // Compared as JSON text, so a record lost, changed or reordered on the way through the
        // file fails here.
        Assert.Equal(ReplayFixture.Recorded().ToJson().Json, read.Replay.ToJson().Json);
        // The card it shows and its upgrade, with the tips; not the rest of the catalogue.
        Assert.Equal(new[] { "12", "13" }, read.Catalogue.AllCards.Keys.Order());
        Assert.Equal(CardCatalogue.WriteCard(f.Client.Catalogue.AllCards["12"]).Json, CardCatalogue.WriteCard(read.Catalogue.AllCards["12"]).Json);
        Assert.Equal("May battle at once.", read.Catalogue.Tips["Swift"]);

        // Opened as a file it plays with its own cards and offers no saving.
        f.Client.Replays.Leave();
        // The open runs as scheduled work, and the frame after it lets the new screen start.
        f.H.Scheduler.Run(() => f.Client.Replays.OpenFile(path, "Main"));
        f.H.Frame(0);
        var opened = f.Client.Replays.Screen!;
        Assert.Equal("Replay", f.Client.Focus);
        Assert.False(opened.SaveButton.ActiveSelf);
        opened.SeekTo(opened.Count);
        Assert.True(opened.Table!.Catalogue.AllCards.ContainsKey("13"));
        Assert.False(opened.Table.Catalogue.AllCards.ContainsKey("99"));
    }

    /// <summary>
    /// The last three cases are cut from a valid file, so each differs in one respect only. The
    /// final one is still well-formed JSON with a single word of a log line changed, so Read has to
    /// check the content to refuse it. If a Replace found nothing to replace, the good file would
    /// be read and the test would fail.
    /// </summary>
    public static TheoryData<string, string> Refused()
    {
        var good = ReplayFile.Write(ReplayFixture.Recorded(), new ReplayFixture().Client.Catalogue);
        return new TheoryData<string, string>
        {
            { "a picture", ReplayFile.NotAReplay },
            { "{\"decks\":[]}", ReplayFile.NotAReplay },
            { good.Replace("\"version\":1", "\"version\":2"), "newer version of Lanes (file version 2)" },
            { good[..(good.Length / 2)], ReplayFile.Damaged },
            { good.Replace("Wolf battles Ashclaw.", "Wolf misses Ashclaw."), ReplayFile.Damaged },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_no_replay_of_a_newer_version_or_damaged_gets_a_message_and_nothing_else_happens(string text, string message)
    {
        var f = new ReplayFixture();
        Assert.Null(ReplayFile.Read(text, f.H.Scene, out var problem));
        Assert.Contains(message, problem);

        f.Files.Files["/replays/x.lanesreplay"] = text;
        f.H.Scheduler.Run(() => f.Client.Replays.OpenFile("/replays/x.lanesreplay", "Main"));
        f.H.Frame(0);
        Assert.Null(f.Client.Replays.Screen);
        // Login is the screen the fixture's client started on, so a refused file must leave the
        // player where they were.
        Assert.Equal("Login", f.Client.Focus);
        Assert.Contains(message, Assert.Single(f.Client.ErrorScreens).Text);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_message()
    {
        var f = new ReplayFixture();
        f.H.Scheduler.Run(() => f.Client.Replays.OpenFile("/replays/gone.lanesreplay", "Main"));
        f.H.Frame(0);
        Assert.Null(f.Client.Replays.Screen);
        Assert.Contains("gone.lanesreplay", Assert.Single(f.Client.ErrorScreens).Text);
    }

    /// <summary>
    /// Each reply is valid JSON but breaks one rule: the seat must be a player's, there must be
    /// messages, their numbers may not repeat, and each must be an object.
    /// </summary>
    [Theory]
    [InlineData("{\"seat\":3,\"messages\":[{\"messageid\":1}]}")]
    [InlineData("{\"seat\":1,\"messages\":[]}")]
    [InlineData("{\"seat\":1,\"messages\":[{\"messageid\":2},{\"messageid\":2}]}")]
    [InlineData("{\"seat\":1,\"messages\":[{\"messageid\":1},\"text\"]}")]
    public void A_reply_that_holds_no_playable_match_is_no_replay(string reply)
    {
        Assert.Null(Replay.Read(JsonValue.Parse(reply), out var problem));
        Assert.NotEqual("", problem);
    }
}
