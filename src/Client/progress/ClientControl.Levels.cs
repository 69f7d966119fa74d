using System.Globalization;
using Lanes.Client.Platform;
using Lanes.Client.Platform.Json;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

// The account level in the lobby header and the strip of rewards still to come on the rewards screen.
public partial class ClientControl
{
    /// <summary>One level reward of the strip.</summary>
    public Func<Node, LevelReward>? LevelPrefab;

    /// <summary>The strip of level rewards still to come.</summary>
    public Node? LevelField;

    /// <summary>The highest level the service listed.</summary>
    public int HighestLevel;

    /// <summary>Fetches the experience, the level and the list of levels.</summary>
    public async Task GetLevels()
    {
        var api = Platform();
        await api.Request(ServiceContract.Levels, new Form(), true);
        if (api.Failed) return;
        var reply = JsonValue.Parse(api.Body, Log, ServiceContract.Levels);
        if (!reply.Present) return;
        if (ExpTrack != null)
        {
            ExpTrack.Value = double.TryParse(reply["exp"].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var exp) ? (float)exp : 0;
        }
        if (ExpCurrent != null) ExpCurrent.Text = reply["exp"].Value;
        if (LevelCurrent != null) LevelCurrent.Text = reply["level"].Value;
        if (LevelNext != null) LevelNext.Text = (reply["level"].Int + 1).ToString(CultureInfo.InvariantCulture);
        var highest = 0;
        foreach (var entry in reply["levels"])
        {
            Levels[entry["level"].Value] = entry;
            highest = Math.Max(highest, entry["level"].Int);
        }
        HighestLevel = highest;
        RebuildLevelStrip(reply["level"].Int);
    }

    /// <summary>One view per level above <paramref name="current"/> up to the highest, each with its reward.</summary>
    private void RebuildLevelStrip(int current)
    {
        if (LevelField == null || LevelField.IsDestroyed || LevelPrefab == null) return;
        // A second sign-in loads the levels again; the strip shows each level once.
        foreach (var child in LevelField.Children.ToList()) child.Destroy();
        for (var level = current + 1; level <= HighestLevel; level++)
        {
            // A level the service did not list, or a reward that names no amount, has nothing to show.
            if (!Levels.TryGetValue(level.ToString(CultureInfo.InvariantCulture), out var entry)) continue;
            var reward = entry["reward1"].Value;
            var colon = reward.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                Log.Warning("level " + level.ToString(CultureInfo.InvariantCulture) + " has a reward without an amount: " + reward);
                continue;
            }
            var pieces = reward.Split(':');
            _ = Invariant.TryReadInt(pieces[1], out var amount);
            LevelPrefab(LevelField).Redraw(level, amount, pieces[0]);
        }
    }
}
