using Lanes.Client.Platform;

namespace Lanes.Client.Client;

/// <summary>The one client controller: sign-in state, shared maps, the current screen and its switching.</summary>
public partial class ClientControl : Behaviour
{
}
