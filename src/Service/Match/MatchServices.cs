namespace Lanes.Service.Match;

/// <summary>Registers the match engine and maps the game scripts ("/lxgame/NAME.cgi").</summary>
public static class MatchServices
{
    public static void Add(IServiceCollection services)
    {
    }

    public static void Map(WebApplication app)
    {
    }
}
