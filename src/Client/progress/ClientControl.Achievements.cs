using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

// The achievements of the rewards screen, by period, and the one the client reports itself.
public partial class ClientControl
{
    /// <summary>The achievement the client reports when the player reaches the third tutorial screen.</summary>
    public const int TutorialAchievement = 8;

    /// <summary>The progress text of an earned achievement.</summary>
    public const string EarnedProgress = "Done";

    /// <summary>One achievement row.</summary>
    public Func<Node, RewardDisplay>? RewardDisplayPrefab;

    /// <summary>The rows of each period.</summary>
    public Node? DailyField, WeeklyField, MonthlyField, SeasonField, OneTimeField;

    /// <summary>Fetches the achievements and builds one row per achievement in its period's container.</summary>
    public async Task GetAchievements()
    {
        var api = Platform();
        await api.Request(ServiceContract.Achievements, new Form(), true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Achievements);
        // Without a list (a refusal, a broken body) the rows already shown stay.
        if (!reply["achievements"].Present) return;
        // A second sign-in loads them again: each achievement keeps one row.
        foreach (var field in new[] { DailyField, WeeklyField, MonthlyField, SeasonField, OneTimeField })
        {
            if (field == null) continue;
            foreach (var child in field.Children.ToList()) child.Destroy();
        }

        foreach (var entry in reply["achievements"])
        {
            var id = entry["achievementId"].Value;
            var record = new Achievement
            {
                Title = entry["achievementName"].Value,
                Description = entry["achievementDesc"].Value,
                Experience = entry["exp"].Int,
                Progress = entry["progress"].Int,
                ProgressNeeded = entry["progressneeded"].Int,
                Id = entry["achievementId"].Int,
                Earned = entry["earned"].Flag,
                Expires = entry["expires"].Value,
            };
            Achievements[id] = record;

            var container = record.Expires switch
            {
                "daily" => DailyField,
                "weekly" => WeeklyField,
                "monthly" => MonthlyField,
                "season" => SeasonField,
                _ => OneTimeField,
            };
            if (container == null || container.IsDestroyed || RewardDisplayPrefab == null) continue;
            var row = RewardDisplayPrefab(container);
            record.Display = row;

            string progress;
            if (entry["earned"].Int <= 0)
            {
                var done = entry["progress"].Value;
                progress = (done.Length == 0 ? "0" : done) + "/" + entry["progressneeded"].Value;
            }
            else
            {
                row.Dim();
                progress = EarnedProgress;
            }
            row.Setup(entry["achievementName"].Value, entry["achievementDesc"].Value, entry["exp"].Value, progress);
        }
    }

    /// <summary>Reports progress on an achievement that only the client sees; what it earns arrives through the poll.</summary>
    public async Task ClientAchievement(int achievement, int progress)
    {
        var form = new Form();
        form.Add(ServiceContract.Achievement, achievement);
        form.Add(ServiceContract.Progress, progress);
        var api = Platform();
        await api.Request(ServiceContract.ClaimAchievement, form, true);
    }
}
