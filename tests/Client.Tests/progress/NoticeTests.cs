/*
 * Feeds lobby messages to a signed-in headless client, or asks for notices directly, and reads the
 * titles and bodies it shows. The wording tests go through the message handler, while the stacking
 * and fading tests call the notice method and then run frames to look at bounds and opacity.
 */
using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Progress;

/// <summary>The lobby's notices: what they say, where they stand, how they come and go.</summary>
public sealed class NoticeTests
{
    private static Shell Lobby()
    {
        var s = new Shell().SignedIn();
        // Gives card 12 a name to be found by; 999 is left out of the catalogue, so its grant
        // falls back to the general wording.
        s.Client.Catalogue.AllCards["12"] = new Card { CardId = 12, Name = "Ashclaw Whelp" };
        s.H.Frame();
        return s;
    }

    /// <summary>
    /// The text is pasted into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static void Message(Shell s, string text) =>
        s.Client.Lobby.HandleLobbyMessage(JsonValue.Parse("{\"messageId\":41,\"message\":\"" + text + "\"}"));

    /// <summary>
    /// A grant reads new, then the item, then the count. The count picks singular or plural, a
    /// single card drops its number, and an item of no known kind keeps its raw name.
    /// </summary>
    [Theory]
    [InlineData("new:Currency.Gold:75", "75 gold")]
    [InlineData("new:Currency.Gems:1", "1 gem")]
    [InlineData("new:Currency.Gems:30", "30 gems")]
    [InlineData("new:Currency.Ticket:1", "1 ticket")]
    [InlineData("new:Currency.Ticket:2", "2 tickets")]
    [InlineData("new:pack.basic:1", "1 Basic pack")]
    [InlineData("new:pack.basic:3", "3 Basic packs")]
    [InlineData("new:card.12:1", "Ashclaw Whelp")]
    [InlineData("new:card.12:2", "2 × Ashclaw Whelp")]
    [InlineData("new:card.999:1", "a card the game does not know yet")]
    [InlineData("new:Trophy.Cup:1", "1 Trophy.Cup")]
    public void A_grant_is_named_as_the_player_reads_it(string message, string body)
    {
        var s = Lobby();
        Message(s, message);
        Assert.Equal(new[] { ("New Item(s)!", body) }, s.Notices);
    }

    [Fact]
    public void An_earned_achievement_is_titled_achievement_unlocked_with_its_name_over_what_it_took()
    {
        var s = Lobby();
        s.Client.Progress.Achievements["5"] = new Achievement { Title = "Collector", Description = "Open a pack." };
        s.Client.Progress.Achievements["6"] = new Achievement { Title = "Quiet one" };
        // The digits after the A are the key into the achievements. Number 6 has no description,
        // so its body is the title alone, without a line break.
        Message(s, "A5");
        Message(s, "A6");
        Assert.Equal(new[] { ("Achievement Unlocked", "Collector\nOpen a pack."), ("Achievement Unlocked", "Quiet one") }, s.Notices);
    }

    [Fact]
    public void Notices_stack_in_the_corner_under_the_matches_and_cover_no_button()
    {
        var s = Lobby();
        foreach (var i in Enumerable.Range(1, 5)) s.Client.Progress.ShowNotice("New Item(s)!", i + " gold");
        s.H.Frames(2);

        // Three at most, the newest last, nearest the corner.
        Assert.Equal(new[] { "3 gold", "4 gold", "5 gold" }, s.Notices.Select(n => n.Body));
        var notices = s.Client.Progress.AchievementsField!.Children.Where(c => !c.IsDestroyed).Select(c => c.ScreenBounds()).ToList();
        Assert.True(notices[^1].Y < notices[0].Y);
        var buttons = s.H.Root.Descendants().OfType<Button>().Where(Headless.IsVisible).ToList();
        Assert.NotEmpty(buttons);
        foreach (var notice in notices)
        {
            // Shared edges are allowed: only an overlap with both width and height counts as
            // covering a button.
            foreach (var b in buttons)
            {
                var overlap = notice.Intersect(b.ScreenBounds());
                Assert.False(overlap.Width > 0 && overlap.Height > 0, b.Name + " lies under a notice");
            }
            Assert.True(notice.Intersect(s.H.Node("MatchesPanel").ScreenBounds()).Height <= 0, "a notice covers the matches");
        }
    }

    [Fact]
    public void A_notice_fades_in_and_fades_out_before_it_goes()
    {
        var s = Lobby();
        var notice = s.Client.Progress.ShowNotice("New Item(s)!", "75 gold")!;
        // A frame of no length shows the notice before any fade has run.
        s.H.Frame(0);
        Assert.True(notice.Opacity < 0.1f);
        s.H.Step(1);
        Assert.Equal(1, notice.Opacity, 3);
        // 9.5 seconds have now passed and the notice is partly faded; at 10.5 it must be gone.
        s.H.Step(8.5);
        Assert.InRange(notice.Opacity, 0.1f, 0.9f);
        s.H.Step(1);
        Assert.Empty(s.Notices);
    }
}
