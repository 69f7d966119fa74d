using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Match;

/// <summary>One match table: mirrors the service's state of one running match.</summary>
public partial class gamecontroller : Behaviour
{
    /// <summary>The match number.</summary>
    public int gameid;

    /// <summary>The client controller, found when the table starts.</summary>
    public ClientControl? cc;
}
