/*
 * Checks the rewards screen by driving a Shell from sign-in to the rows the player sees. Levels()
 * and SomeAchievements supply the service's JSON; Rewards() registers both, signs in, opens the
 * screen and runs a frame. The tests then read the live LevelReward and RewardDisplay views under
 * the screen's fields. Later changes arrive either as lobby messages handed straight to the
 * handler or through a scripted poll. An answer has to be registered before the step that requests
 * it.
 */
using Lanes.Client.Progress;

namespace Lanes.Client.Tests.Progress;

public class RewardsTests
{
    /// <summary>
    /// Compared by equality with a view's Blackout colour, so each component has to match; a view
    /// in any other colour counts as not dimmed.
    /// </summary>
    private static readonly Color Dimmed = new(0, 0, 0, 0.7058824f);

    /// <summary>
    /// Builds the levels answer with entries 1 to highest and a fixed exp of 12. The reward text
    /// goes in unescaped, so a caller must not put quotes in it.
    /// </summary>
    private static string Levels(int level, int highest, Func<int, string>? reward = null)
    {
        // The fallback is 50 plus the level, so an amount tells which level it belongs to: level 4
        // pays 54. The brackets round the sum matter, as plain concatenation would give 504.
        var entries = Enumerable.Range(1, highest).Select(l =>
            "{\"level\":" + l + ",\"reward1\":\"" + (reward?.Invoke(l) ?? "Currency.Gold:" + (50 + l)) + "\"}");
        return "{\"exp\":12,\"level\":" + level + ",\"levels\":[" + string.Join(",", entries) + "]}";
    }

    /// <summary>
    /// Mixes the forms a field can take: progress as a number or an empty string, earned as false,
    /// 0, 1 or absent, expires absent or capitalised. The finished-match test edits this text by
    /// exact substrings, so field order and spacing count. Progress 0 of 1 with earned false occurs
    /// only in First Blood, because Deck Builder and Student have no earned field.
    /// </summary>
    private const string SomeAchievements =
        "{\"achievements\":[" +
        "{\"achievementId\":1,\"achievementName\":\"Daily Duelist\",\"achievementDesc\":\"Play 3 matches today.\",\"expires\":\"daily\",\"exp\":30,\"progress\":1,\"progressneeded\":3,\"earned\":false}," +
        "{\"achievementId\":3,\"achievementName\":\"Weekly Warrior\",\"achievementDesc\":\"Win 10.\",\"expires\":\"weekly\",\"exp\":150,\"progress\":\"\",\"progressneeded\":5,\"earned\":false}," +
        "{\"achievementId\":4,\"achievementName\":\"Marathon\",\"achievementDesc\":\"Play 40.\",\"expires\":\"monthly\",\"exp\":300,\"progress\":40,\"progressneeded\":40,\"earned\":1}," +
        "{\"achievementId\":5,\"achievementName\":\"Champion\",\"achievementDesc\":\"Win 100.\",\"expires\":\"season\",\"exp\":1000,\"progress\":0,\"progressneeded\":100,\"earned\":0}," +
        "{\"achievementId\":6,\"achievementName\":\"First Blood\",\"achievementDesc\":\"Win one.\",\"expires\":\"never\",\"exp\":100,\"progress\":0,\"progressneeded\":1,\"earned\":false}," +
        "{\"achievementId\":7,\"achievementName\":\"Deck Builder\",\"achievementDesc\":\"Save a deck.\",\"exp\":50,\"progress\":0,\"progressneeded\":1}," +
        "{\"achievementId\":8,\"achievementName\":\"Student\",\"achievementDesc\":\"Tutorial.\",\"expires\":\"Daily\",\"exp\":50,\"progress\":0,\"progressneeded\":1}" +
        "]}";

    /// <summary>
    /// Returns a signed-in client with the rewards screen open. Images and answers are in place
    /// before SignIn, and the frame after the focus change lets the screen update before a test
    /// reads it.
    /// </summary>
    private static Shell Rewards(string levels, string achievements = SomeAchievements)
    {
        var s = new Shell();
        s.H.Scene.Set<IImageResources>(new FakeImages("Sprites/pack1", "Sprites/Icon_Gems", "Sprites/Icon_Emerald", "Sprites/ticket"));
        s.Lobby();
        s.Http.On(ServiceContract.Levels, levels).On(ServiceContract.Achievements, achievements);
        s.SignIn();
        s.Client.SwitchFocus("Rewards");
        s.H.Frame();
        return s;
    }

    /// <summary>
    /// Callers compare the result with ordered arrays or index into it, so the order of the views
    /// is part of what they test.
    /// </summary>
    private static List<T> Views<T>(Node field) where T : Behaviour =>
        field.Live<T>();

    /// <summary>
    /// The strip starts one above the current level: level 3 of 10 gives 4 to 10, level 0 still
    /// includes level 1, and the highest level leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 10, new[] { 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(10, 10, new int[0])]
    [InlineData(0, 2, new[] { 1, 2 })]
    public void The_strip_shows_each_level_still_to_come(int level, int highest, int[] shown)
    {
        var s = Rewards(Levels(level, highest));
        var views = Views<LevelReward>(s.Client.Progress.Rewards!.LevelField);
        Assert.Equal(shown, views.Select(v => v.Level));
        Assert.Equal(shown.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)), views.Select(v => v.LevelField.Text));
        Assert.Equal(shown.Select(l => (50 + l).ToString(System.Globalization.CultureInfo.InvariantCulture)), views.Select(v => v.AmountField.Text));
        // At the top the strip says why it is empty.
        Assert.Equal(shown.Length == 0, s.H.IsVisible("LevelStripDone"));
    }

    /// <summary>
    /// The strip is built at level 3 and not rebuilt when the level rises to 5. Levels 4 and 5
    /// therefore stay in place but dimmed, while 6 to 8 keep their look.
    /// </summary>
    [Fact]
    public void Levels_reached_since_the_strip_was_built_stay_on_it_dimmed()
    {
        var s = Rewards(Levels(3, 8));
        Assert.Equal("You are level 3, 12 of 100 experience", s.H.Text("LevelStanding"));
        // Handed directly to the handler, so no poll is involved. The text is a name and a new
        // value: "level:5" replaces level 3 and "exp:30" replaces 12.
        s.Client.Lobby.HandleLobbyMessage(Lanes.Client.Platform.Json.JsonValue.Parse("{\"messageId\":41,\"message\":\"level:5\"}"));
        s.Client.Lobby.HandleLobbyMessage(Lanes.Client.Platform.Json.JsonValue.Parse("{\"messageId\":42,\"message\":\"exp:30\"}"));
        s.H.Frame();
        var views = Views<LevelReward>(s.Client.Progress.Rewards!.LevelField);
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, views.Select(v => v.Level));
        Assert.Equal(new[] { true, true, false, false, false }, views.Select(v => v.Blackout!.Color == Dimmed));
        Assert.Equal("You are level 5, 30 of 100 experience", s.H.Text("LevelStanding"));
    }

    [Fact]
    public void Each_reward_shows_its_currency_picture_or_the_configured_one_and_broken_levels_are_skipped()
    {
        // The Replace renumbers the last entry from 6 to 16 but leaves its reward,
        // Currency.Gold:120. The list then has a gap that the strip must pass over without
        // stopping.
        var s = Rewards(Levels(1, 6, l => l switch
        {
            2 => "Currency.Gems:50",
            3 => "Currency.Ticket:1",
            4 => "pack.basic:1",
            5 => "Currency.Gold",
            _ => "Currency.Gold:120",
        }).Replace("{\"level\":6,", "{\"level\":16,", StringComparison.Ordinal));
        var views = Views<LevelReward>(s.Client.Progress.Rewards!.LevelField);
        // Level 5 names no amount, 6 is not listed (16 is): both show nothing.
        Assert.Equal(new[] { 2, 3, 4, 16 }, views.Select(v => v.Level));
        Assert.Equal(new[] { "50", "1", "1", "120" }, views.Select(v => v.AmountField.Text));
        // Pairs with levels 2, 3, 4 and 16 in that order. Icon_Emerald belongs to gems and
        // Icon_Gems to gold, so the key names are no guide to the currency.
        Assert.Equal(new[] { "Sprites/Icon_Emerald", "Sprites/ticket", "Sprites/pack1", "Sprites/Icon_Gems" },
            views.Select(v => v.IconField.Sprite!.Key));
        Assert.Equal(new[] { "Gems", "Tickets", "Basic pack", "Gold" }, views.Select(v => v.Caption!.Text));
    }

    [Fact]
    public void Achievements_land_in_their_period_with_progress_or_done()
    {
        var s = Rewards(Levels(3, 4));
        (string Title, string Xp, string Progress, bool Dim) Row(RewardDisplay r) =>
            (r.TitleField!.Text, r.ExperienceField!.Text, r.ProgressField!.Text, r.Blackout!.Color == Dimmed);

        Assert.Equal(new[] { ("Daily Duelist", "30", "1/3", false) }, Views<RewardDisplay>(s.Client.Progress.Rewards!.DailyField).Select(Row));
        // The service sent this progress as an empty string, which counts as 0.
        Assert.Equal(new[] { ("Weekly Warrior", "150", "0/5", false) }, Views<RewardDisplay>(s.Client.Progress.Rewards!.WeeklyField).Select(Row));
        // Earned decides the text: 40 of 40 reads "Done", not "40/40", and the row is dimmed.
        Assert.Equal(new[] { ("Marathon", "300", "Done", true) }, Views<RewardDisplay>(s.Client.Progress.Rewards!.MonthlyField).Select(Row));
        Assert.Equal(new[] { ("Champion", "1000", "0/100", false) }, Views<RewardDisplay>(s.Client.Progress.Rewards!.SeasonField).Select(Row));
        // Any other period, none at all, or a different letter case: one-time.
        Assert.Equal(new[] { "First Blood", "Deck Builder", "Student" }, Views<RewardDisplay>(s.Client.Progress.Rewards!.OneTimeField).Select(r => r.TitleField!.Text));
        Assert.Equal("Play 3 matches today.", Views<RewardDisplay>(s.Client.Progress.Rewards!.DailyField)[0].DescriptionField!.Text);

        // The dictionary is keyed by the id as text, while Id itself is a number.
        var marathon = s.Client.Progress.Achievements["4"];
        Assert.Equal(("Marathon", "Play 40.", 300, 40, 40, 4, true, "monthly"),
            (marathon.Title, marathon.Description, marathon.Experience, marathon.Progress, marathon.ProgressNeeded, marathon.Id, marathon.Earned, marathon.Expires));
        Assert.False(s.Client.Progress.Achievements["1"].Earned);
        // The model holds the very view on screen, which is how a later change can reach the right
        // row.
        Assert.Same(Views<RewardDisplay>(s.Client.Progress.Rewards!.MonthlyField)[0], marathon.Display);
        Assert.True(s.H.IsVisible("WeeklyField"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void An_earned_achievement_from_the_poll_dims_its_row_and_reads_done()
    {
        var s = Rewards(Levels(3, 4));
        // The message is the letter A followed by the achievement id, so A1 earns Daily Duelist.
        // No frame runs before the checks: the handler itself must update the row, and it reads
        // "Done" although the count stood at 1 of 3.
        s.Client.Lobby.HandleLobbyMessage(Lanes.Client.Platform.Json.JsonValue.Parse("{\"messageId\":41,\"message\":\"A1\"}"));
        var row = Views<RewardDisplay>(s.Client.Progress.Rewards!.DailyField)[0];
        Assert.Equal(Dimmed, row.Blackout!.Color);
        Assert.Equal(("Daily Duelist", "30", "Done"), (row.TitleField!.Text, row.ExperienceField!.Text, row.ProgressField!.Text));
        Assert.True(s.Client.Progress.Achievements["1"].Earned);
        Assert.Contains(("Achievement Unlocked", "Daily Duelist\nPlay 3 matches today."), s.Notices);
    }

    /// <summary>
    /// Either result must trigger the reload, since a lost match can also move progress.
    /// </summary>
    [Theory]
    [InlineData("Lost game 31")]
    [InlineData("Won game 31")]
    public void A_finished_match_brings_the_achievement_progress_up_to_date(string result)
    {
        var s = Rewards(Levels(3, 4));
        Assert.Equal("1/3", Views<RewardDisplay>(s.Client.Progress.Rewards!.DailyField)[0].ProgressField!.Text);

        // The service counted the match: the daily one moved on, First Blood was earned.
        s.Http.On(ServiceContract.Achievements, SomeAchievements
            .Replace("\"progress\":1,\"progressneeded\":3", "\"progress\":2,\"progressneeded\":3", StringComparison.Ordinal)
            .Replace("\"progress\":0,\"progressneeded\":1,\"earned\":false", "\"progress\":1,\"progressneeded\":1,\"earned\":1", StringComparison.Ordinal));
        // The result comes through the poll here, and the changed achievements are already
        // registered, so the reload that the message sets off finds them.
        s.Http.On(ServiceContract.Poll, "{\"messages\":[{\"messageId\":41,\"message\":\"" + result + "\"}]}");
        s.Client.Lobby.StartPoll();
        s.Settle();

        var daily = Views<RewardDisplay>(s.Client.Progress.Rewards!.DailyField).Single();
        Assert.Equal("2/3", daily.ProgressField!.Text);
        // Single and Same together show that the reload left one row and that the model points at
        // it, not at a discarded view.
        Assert.Same(daily, s.Client.Progress.Achievements["1"].Display);
        var firstBlood = Views<RewardDisplay>(s.Client.Progress.Rewards!.OneTimeField)[0];
        Assert.Equal(("First Blood", "Done", true), (firstBlood.TitleField!.Text, firstBlood.ProgressField!.Text, firstBlood.Blackout!.Color == Dimmed));
        // An earned achievement keeps its place; the column neither shrinks nor gains a second
        // copy.
        Assert.Equal(3, Views<RewardDisplay>(s.Client.Progress.Rewards!.OneTimeField).Count);
    }

    [Fact]
    public void Signing_in_again_keeps_one_row_per_achievement_and_one_view_per_level()
    {
        var s = Rewards(Levels(3, 6));
        // Runs the sign-in load a second time on the same client. Appending instead of reusing
        // would show two daily rows, six one-time rows and doubled levels.
        s.Client.Scheduler.Run(s.Client.Lobby.LoadAll, "again");
        // The condition is never true, so this uses up the whole allowance of 30 and gives the
        // load time to finish.
        s.H.RunUntil(() => false, 30);
        Assert.Single(Views<RewardDisplay>(s.Client.Progress.Rewards!.DailyField));
        Assert.Equal(3, Views<RewardDisplay>(s.Client.Progress.Rewards!.OneTimeField).Count);
        Assert.Equal(new[] { 4, 5, 6 }, Views<LevelReward>(s.Client.Progress.Rewards!.LevelField).Select(v => v.Level));
    }

    [Fact]
    public void Empty_columns_say_so_and_the_lobby_button_leads_there_and_back()
    {
        var s = Rewards(Levels(3, 4), "{\"achievements\":[]}");
        Assert.True(s.H.IsVisible("DailyEmpty"));
        Assert.True(s.H.IsVisible("OneTimeEmpty"));
        // Rewards() leaves the focus on the screen under test, so the test goes back to Main
        // before the button can prove the way there.
        s.Client.SwitchFocus("Main");
        s.H.Frame();
        s.H.Click("RewardsButton");
        Assert.Equal("Rewards", s.Client.Focus);
        s.H.Click("RewardsBackButton");
        Assert.Equal("Main", s.Client.Focus);
    }

    [Fact]
    public void Each_visit_to_the_third_tutorial_screen_reports_achievement_eight()
    {
        var s = new Shell().SignedIn();
        s.Http.On(ServiceContract.ClaimAchievement, "{\"status\":\"Success\",\"earned\":true}");
        // A bare node is enough, as the report hangs on the focus change and not on the screen's
        // content.
        s.Client.Tutorial3 = s.H.Root.Add(new Node("T3"));
        s.Client.SwitchFocus("Tutorial3");
        s.Client.SwitchFocus("Main");
        s.Client.SwitchFocus("Tutorial3");
        s.H.Frames(3);
        var claims = s.Http.To(ServiceContract.ClaimAchievement);
        // Two visits give two claims for achievement 8, each with progress 1; the second is sent
        // even though the service answers that it is earned.
        Assert.Equal(new (string?, string?)[] { ("8", "1"), ("8", "1") }, claims.Select(c => (c.Field("achievement"), c.Field("progress"))));
        Assert.All(claims, c => Assert.Equal(Shell.Token, c.Field("session")));
    }
}
