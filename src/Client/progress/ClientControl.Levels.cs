using System.Globalization;
using Lanes.Client.Platform.Json;

namespace Lanes.Client.Client;

// The account level in the lobby header. The strip of rewards to come is built by the rewards
// screen, which fills in the levels map from the same reply.
public partial class ClientControl
{
    /// <summary>The highest level the service listed.</summary>
    public int highestlevel;

    /// <summary>Fetches the experience, the level and the list of levels.</summary>
    public async Task getlevels()
    {
        var api = Platform();
        await api.request(ServiceContract.Levels, new Form(), true);
        if (api.error) return;
        var reply = JsonValue.Parse(api.apiResult, Log, ServiceContract.Levels);
        if (!reply.Present) return;
        if (exptrack != null)
        {
            exptrack.Value = double.TryParse(reply["exp"].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var exp) ? (float)exp : 0;
        }
        if (expcurrent != null) expcurrent.Text = reply["exp"].Value;
        if (levelcurrent != null) levelcurrent.Text = reply["level"].Value;
        if (levelnext != null) levelnext.Text = (reply["level"].Int + 1).ToString(CultureInfo.InvariantCulture);
        var highest = 0;
        foreach (var entry in reply["levels"])
        {
            levels[entry["level"].Value] = entry;
            highest = Math.Max(highest, entry["level"].Int);
        }
        highestlevel = highest;
    }
}
