/*
 * Covers levels, achievements and the lobby message poll, mostly by requests to a running service.
 * Claiming achievement 8 is the handy source of gold and messages: one test checks that it pays
 * once, another uses the messages it posts to test polling by number. The period boundaries need
 * no service and are checked directly on Achievements.Period with Unix seconds.
 */
using Lanes.Service.Progress;

namespace Lanes.Service.Tests.Progress;

public class ProgressTests
{
    [Fact]
    public async Task Levels_list_rewards_as_item_and_amount_and_start_at_level_one()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Lev");

        var reply = await service.Post(player, "levels");

        Assert.Equal(1, (long)reply["level"]!);
        Assert.Equal(0, (long)reply["exp"]!);
        var levels = reply["levels"]!.AsArray();
        Assert.Equal(Levels.MaxLevel, levels.Count);
        // The pattern is anchored at both ends, so "pack.basic:1" passes, while a second item in
        // the same text or a negative amount fails.
        Assert.All(levels, l => Assert.Matches("^(Currency\\.(Gold|Ticket|Gems)|pack\\.basic):[0-9]+$", (string)l!["reward1"]!));
    }

    [Fact]
    public async Task The_tutorial_achievement_is_claimed_once_and_a_second_claim_is_refused()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Pupil");

        var first = await service.Post(player, "claimachievement", ("achievement", "8"), ("progress", "1"));
        var second = await service.Post(player, "claimachievement", ("achievement", "8"), ("progress", "1"));

        Assert.Equal("Success", (string?)first["status"]);
        Assert.Contains("failed", (string)second["status"]!);
        var messages = await service.Messages(player);
        // Single, not Contains: the refused second claim must not post its messages again.
        Assert.Single(messages, m => m == "A8");
        Assert.Single(messages, m => m == "new:Currency.Gold:100");
        // 500 gold at the start and 100 from the claim; had the second claim paid too, this would
        // be 700.
        Assert.Equal(600, await service.Count(player, "Currency.Gold"));
        var entry = (await service.Post(player, "achievements"))["achievements"]!.AsArray().Single(a => (long)a!["achievementId"]! == 8)!;
        // "earned" has two JSON types: the number 1 once earned, and false for the entries not
        // earned. The casts throw on the wrong type, so changing either form breaks this test.
        Assert.Equal(1, (long)entry["earned"]!);
        Assert.All((await service.Post(player, "achievements"))["achievements"]!.AsArray().Where(a => (long)a!["achievementId"]! != 8), a => Assert.False((bool)a!["earned"]!));
        Assert.Equal(1, (long)entry["progress"]!);
    }

    /// <summary>
    /// Achievement 8 can be claimed with progress 1, so its two cases are refused for the progress
    /// alone, 0 and -3. The first three cases send a positive progress and are refused for the
    /// achievement.
    /// </summary>
    [Theory]
    [InlineData("2", "1")]
    [InlineData("6", "5")]
    [InlineData("77", "1")]
    [InlineData("8", "0")]
    [InlineData("8", "-3")]
    public async Task Claims_the_client_cannot_make_are_refused(string achievement, string progress)
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Cheat");

        var reply = await service.Post(player, "claimachievement", ("achievement", achievement), ("progress", progress));

        Assert.Contains("failed", (string)reply["status"]!);
        // A new player has no messages yet, so a single one here would come from the refused
        // claim.
        Assert.Empty(await service.Messages(player));
    }

    [Fact]
    public async Task Achievements_list_every_period_with_the_keys_the_client_reads()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Lister");

        var list = (await service.Post(player, "achievements"))["achievements"]!.AsArray();

        // Sorting makes the order of the list irrelevant, but the expected names must stay in
        // ordinal order when a period is added.
        Assert.Equal(["daily", "monthly", "never", "season", "weekly"], list.Select(a => (string)a!["expires"]!).Distinct().Order(StringComparer.Ordinal));
        Assert.All(list, a =>
        {
            foreach (var key in new[] { "achievementId", "exp", "progress", "progressneeded" })
            {
                // The JSON type matters, not only the value: "5" as a string would fail.
                Assert.Equal(System.Text.Json.JsonValueKind.Number, a![key]!.GetValueKind());
            }

            Assert.False(string.IsNullOrEmpty((string?)a!["achievementName"]));
            Assert.False(string.IsNullOrEmpty((string?)a["achievementDesc"]));
        });
    }

    [Fact]
    public void Daily_progress_starts_again_the_next_day_and_weeks_start_on_monday()
    {
        // Midnight UTC at the start of a Monday, so that one value is the first second of both a
        // day and a week.
        var monday = new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

        // A day has 86,400 seconds: adding 86,399 gives its last second, and one more gives the
        // next day.
        Assert.Equal(Achievements.Period("daily", monday), Achievements.Period("daily", monday + 86_399));
        Assert.NotEqual(Achievements.Period("daily", monday), Achievements.Period("daily", monday + 86_400));
        // Six days and 86,399 seconds reach the last second of Sunday, still the same week; one
        // second before Monday belongs to the week before.
        Assert.Equal(Achievements.Period("weekly", monday), Achievements.Period("weekly", monday + (6 * 86_400) + 86_399));
        Assert.NotEqual(Achievements.Period("weekly", monday), Achievements.Period("weekly", monday - 1));
        // Eleven days after this Monday is the first day of the next month.
        Assert.NotEqual(Achievements.Period("monthly", monday), Achievements.Period("monthly", monday + (11 * 86_400)));
        Assert.Equal(Achievements.Period("never", 0), Achievements.Period("never", monday));
    }

    [Fact]
    public async Task Poll_answers_the_messages_after_last_number_with_growing_ids()
    {
        await using var service = await TestService.StartAsync();
        var player = await service.NewPlayer("Poller");
        await service.Post(player, "claimachievement", ("achievement", "8"), ("progress", "1"));

        var all = (await service.Post(player, "poll", ("lastNumber", "0")))["messages"]!.AsArray();
        var ids = all.Select(m => (long)m!["messageId"]!).ToList();
        // The poll leaves out the number it is given, so asking with the second id must return the
        // third onwards, which is what Skip(2) expects below.
        var after = (await service.Post(player, "poll", ("lastNumber", ids[1].ToString(CultureInfo.InvariantCulture))))["messages"]!.AsArray();
        var login = await service.Post("login", ("username", "Poller"), ("password", "secret"), ("version", "1.0"));

        Assert.True(ids.Count >= 3);
        // Equality with the sorted list still allows equal neighbours; together with the distinct
        // count below it proves that the ids strictly grow.
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(ids.Distinct().Count(), ids.Count);
        Assert.Equal(ids.Skip(2), after.Select(m => (long)m!["messageId"]!));
        // Sign-in reports the newest id, so a poll that starts from it does not repeat the
        // messages already there.
        Assert.Equal(ids[^1], (long)login["lastNumber"]!);
    }
}
