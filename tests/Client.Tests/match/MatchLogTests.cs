using Lanes.Client.Cards;
using Lanes.Client.Match;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Testing;

namespace Lanes.Client.Tests.Match;

/// <summary>The match log alone: how an entry reads and what its tooltip says.</summary>
public class MatchLogTests
{
    private static MatchLog Log(Headless h)
    {
        var scroll = h.Root.Add(new ScrollView("log"));
        return new MatchLog(scroll.Content, scroll, CardViewLayout.LogEntry);
    }

    [Theory]
    // A streamed message is coloured when its turn reads as a player number; the refresh's when it reads as true.
    [InlineData(true, "1", "<color=blue>x</color>")]
    [InlineData(true, "2", "<color=red>x</color>")]
    [InlineData(true, "0", "x")]
    [InlineData(true, "\"0\"", "x")]
    [InlineData(false, "\"0\"", "<color=red>x</color>")]
    [InlineData(false, "0", "<color=red>x</color>")]
    [InlineData(false, "\"\"", "x")]
    [InlineData(false, "null", "x")]
    public void An_entry_is_coloured_by_whose_turn_it_was(bool fromStream, string turn, string shown)
    {
        var log = Log(new Headless());

        var entry = log.Add(JsonValue.Parse("{\"logmessage\":\"x\",\"turn\":" + turn + "}"), fromStream, 1, null);

        Assert.Equal(shown, entry.LinkTextField.Text);
        Assert.True(log.TakeScrollDown());
        Assert.False(log.TakeScrollDown());
    }

    [Fact]
    public void A_linked_card_gives_the_entry_its_tooltip_and_an_unknown_one_none()
    {
        var log = Log(new Headless());
        var catalogue = new Dictionary<string, Card> { ["12"] = new() { CardId = 12, Name = "Ashclaw", CardType = "Creature" } };

        var known = log.Add(JsonValue.Parse("{\"logmessage\":\"<link=12>Ashclaw</link> bites\"}"), true, 1, catalogue);
        var unknown = log.Add(JsonValue.Parse("{\"logmessage\":\"<link=13>Who</link> bites\"}"), true, 1, catalogue);

        Assert.True(known.Tooltip.Enabled);
        Assert.Contains("Ashclaw", known.Tooltip.BodyText);
        Assert.False(unknown.Tooltip.Enabled);
    }
}
