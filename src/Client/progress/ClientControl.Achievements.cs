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
    public Func<Node, rewarddisplay>? rewarddisplayprefab;

    /// <summary>The rows of each period.</summary>
    public Node? dailyfield, weeklyfield, monthlyfield, seasonfield, onetimefield;

    /// <summary>Fetches the achievements and builds one row per achievement in its period's container.</summary>
    public async Task getachievements()
    {
        var api = Platform();
        await api.request(ServiceContract.Achievements, new Form(), true);
        if (api.error) return;
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.Achievements);
        // Without a list (a refusal, a broken body) the rows already shown stay.
        if (!reply["achievements"].Present) return;
        // A second sign-in loads them again: each achievement keeps one row.
        foreach (var field in new[] { dailyfield, weeklyfield, monthlyfield, seasonfield, onetimefield })
        {
            if (field == null) continue;
            foreach (var child in field.Children.ToList()) child.Destroy();
        }

        foreach (var entry in reply["achievements"])
        {
            var id = entry["achievementId"].Value;
            var record = new achievementclass
            {
                title = entry["achievementName"].Value,
                desc = entry["achievementDesc"].Value,
                xp = entry["exp"].Int,
                progress = entry["progress"].Int,
                progressneeded = entry["progressneeded"].Int,
                achievementid = entry["achievementId"].Int,
                earned = entry["earned"].Flag,
                expires = entry["expires"].Value,
            };
            achievements[id] = record;

            var container = record.expires switch
            {
                "daily" => dailyfield,
                "weekly" => weeklyfield,
                "monthly" => monthlyfield,
                "season" => seasonfield,
                _ => onetimefield,
            };
            if (container == null || container.IsDestroyed || rewarddisplayprefab == null) continue;
            var row = rewarddisplayprefab(container);
            record.display = row;

            string progress;
            if (entry["earned"].Int <= 0)
            {
                var done = entry["progress"].Value;
                progress = (done.Length == 0 ? "0" : done) + "/" + entry["progressneeded"].Value;
            }
            else
            {
                row.dim();
                progress = EarnedProgress;
            }
            row.setup(entry["achievementName"].Value, entry["achievementDesc"].Value, entry["exp"].Value, progress);
        }
    }

    /// <summary>Reports progress on an achievement that only the client sees; what it earns arrives through the poll.</summary>
    public async Task clientachievement(int achievement, int progress)
    {
        var form = new Form();
        form.Add(ServiceContract.Achievement, achievement);
        form.Add(ServiceContract.Progress, progress);
        var api = Platform();
        await api.request(ServiceContract.ClaimAchievement, form, true);
    }
}
