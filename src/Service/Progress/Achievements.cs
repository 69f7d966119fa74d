using Lanes.Service.Collection;
using Lanes.Service.Lobby;

namespace Lanes.Service.Progress;

public enum AchievementTrigger
{
    MatchPlayed,
    MatchWon,
    DeckSaved,
    PackOpened,
    DraftCompleted,
    /// <summary>Reported by the client itself ("claimachievement"), for example the tutorial.</summary>
    ClientReported,
}

public sealed record AchievementDefinition(
    int Id, string Name, string Description, string Expires, int Exp, int Needed, AchievementTrigger Trigger, string RewardSku, int RewardAmount);

/// <summary>Achievements by period. Progress is kept per period (the day, week, month or season
/// it counts in), so a daily achievement starts afresh each day. An achievement is earned the
/// moment its progress is complete: its reward and experience are granted once, and the lobby
/// hears "A" + id.</summary>
public sealed class Achievements(PlatformContext context)
{
    public const int TutorialAchievement = 8;

    public static readonly IReadOnlyList<AchievementDefinition> All =
    [
        new(1, "Daily Duelist", "Play 3 matches today.", "daily", 30, 3, AchievementTrigger.MatchPlayed, Inventory.Gold, 50),
        new(2, "Daily Victor", "Win a match today.", "daily", 40, 1, AchievementTrigger.MatchWon, Inventory.Gold, 75),
        new(3, "Weekly Warrior", "Win 10 matches this week.", "weekly", 150, 10, AchievementTrigger.MatchWon, Inventory.BasicPack, 1),
        new(4, "Monthly Marathon", "Play 40 matches this month.", "monthly", 300, 40, AchievementTrigger.MatchPlayed, Inventory.Ticket, 2),
        new(5, "Season Champion", "Win 100 matches this season.", "season", 1000, 100, AchievementTrigger.MatchWon, Inventory.Gems, 100),
        new(6, "First Blood", "Win your first match.", "never", 100, 1, AchievementTrigger.MatchWon, Inventory.Gold, 200),
        new(7, "Deck Builder", "Save a deck of your own.", "never", 50, 1, AchievementTrigger.DeckSaved, Inventory.BasicPack, 1),
        new(TutorialAchievement, "Student of the Lanes", "Finish the tutorial.", "never", 50, 1, AchievementTrigger.ClientReported, Inventory.Gold, 100),
        new(9, "Drafter", "Complete a draft.", "never", 100, 1, AchievementTrigger.DraftCompleted, Inventory.Ticket, 1),
        new(10, "Collector", "Open a pack.", "never", 25, 1, AchievementTrigger.PackOpened, Inventory.Gold, 50),
    ];

    /// <summary>The period an achievement's progress counts in at a given time.</summary>
    public static long Period(string expires, long now)
    {
        var day = Math.DivRem(now, 86_400, out var rest) - (rest < 0 ? 1 : 0);
        var date = DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime;
        return expires switch
        {
            "daily" => day,
            // Weeks start on Monday; day 0 (1970-01-01) was a Thursday.
            "weekly" => (day + 3) / 7,
            "monthly" => (date.Year * 12L) + date.Month - 1,
            "season" => (date.Year * 4L) + ((date.Month - 1) / 3),
            _ => 0,
        };
    }

    /// <summary>Adds progress to every achievement of a trigger; used by the service's own events.</summary>
    public static void Count(DbConnection connection, PlatformContext context, long playerId, AchievementTrigger trigger, int amount)
    {
        foreach (var achievement in All.Where(a => a.Trigger == trigger))
        {
            AddProgress(connection, context, playerId, achievement, amount);
        }
    }

    /// <summary>Returns true when this call earned the achievement.</summary>
    private static bool AddProgress(DbConnection connection, PlatformContext context, long playerId, AchievementDefinition achievement, int amount)
    {
        if (playerId <= 0 || amount <= 0)
        {
            return false;
        }

        var now = context.Now;
        var period = Period(achievement.Expires, now);
        var row = connection.Query(
            "SELECT progress, earned FROM achievement_progress WHERE player_id = $p AND achievement_id = $a AND period = $t;",
            reader => (Progress: reader.GetInt64(0), Earned: reader.GetInt64(1) > 0),
            ("$p", playerId), ("$a", achievement.Id), ("$t", period)).FirstOrDefault();
        if (row.Earned)
        {
            return false;
        }

        var progress = Math.Min(achievement.Needed, row.Progress + amount);
        var earned = progress >= achievement.Needed;
        connection.Execute(
            """
            INSERT INTO achievement_progress (player_id, achievement_id, period, progress, earned) VALUES ($p, $a, $t, $g, $e)
            ON CONFLICT (player_id, achievement_id, period) DO UPDATE SET progress = $g, earned = $e;
            """,
            ("$p", playerId), ("$a", achievement.Id), ("$t", period), ("$g", progress), ("$e", earned ? 1 : 0));
        if (earned)
        {
            LobbyMessages.Post(connection, playerId, "A" + achievement.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), now);
            Inventory.Add(connection, playerId, achievement.RewardSku, achievement.RewardAmount, now);
            Levels.AddExperience(connection, context, playerId, achievement.Exp);
        }

        return earned;
    }

    public JsonObject List(long playerId) => context.Read(connection =>
    {
        var now = context.Now;
        var list = new JsonArray();
        foreach (var achievement in All)
        {
            var row = connection.Query(
                "SELECT progress, earned FROM achievement_progress WHERE player_id = $p AND achievement_id = $a AND period = $t;",
                reader => (Progress: reader.GetInt64(0), Earned: reader.GetInt64(1)),
                ("$p", playerId), ("$a", achievement.Id), ("$t", Period(achievement.Expires, now))).FirstOrDefault();
            list.Add(new JsonObject
            {
                ["achievementId"] = achievement.Id,
                ["achievementName"] = achievement.Name,
                ["achievementDesc"] = achievement.Description,
                ["expires"] = achievement.Expires,
                ["exp"] = achievement.Exp,
                ["progress"] = row.Progress,
                ["progressneeded"] = achievement.Needed,
                // 1 when earned, false when not: the client reads this key both as an integer
                // (greater than 0) and as a flag, and a 0 would read as true there.
                ["earned"] = row.Earned > 0 ? JsonValue.Create(1) : JsonValue.Create(false),
                ["reward"] = achievement.RewardSku + ":" + achievement.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        }

        return new JsonObject { ["status"] = "Success", ["achievements"] = list };
    });

    /// <summary>A progress report from the client. Only achievements the client itself observes
    /// (the tutorial) take reports; the others count from what the service saw, so a client
    /// cannot claim a win it did not have. Each report adds at most one step.</summary>
    public JsonObject Claim(long playerId, string? achievementText, string? progressText) => context.Write(connection =>
    {
        if (!int.TryParse(achievementText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            || All.FirstOrDefault(a => a.Id == id) is not { } achievement)
        {
            throw new RefusedException("There is no such achievement.");
        }

        if (achievement.Trigger != AchievementTrigger.ClientReported)
        {
            throw new RefusedException("This achievement is earned by playing.");
        }

        _ = int.TryParse(progressText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var progress);
        if (progress < 1)
        {
            throw new RefusedException("No progress was reported.");
        }

        var alreadyEarned = connection.ScalarLong(
            "SELECT earned FROM achievement_progress WHERE player_id = $p AND achievement_id = $a AND period = $t;",
            ("$p", playerId), ("$a", id), ("$t", Period(achievement.Expires, context.Now))) > 0;
        if (alreadyEarned)
        {
            throw new RefusedException("This achievement has already been claimed.");
        }

        var earned = AddProgress(connection, context, playerId, achievement, 1);
        return new JsonObject { ["status"] = "Success", ["earned"] = earned };
    });
}
