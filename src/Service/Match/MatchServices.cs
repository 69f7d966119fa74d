using Lanes.Service.Contracts;
using Lanes.Service.Match.Cards;

namespace Lanes.Service.Match;

/// <summary>Registers the match engine and maps the game scripts ("/lxgame/NAME.cgi").</summary>
public static class MatchServices
{
    public static void Add(IServiceCollection services)
    {
        services.AddSingleton<IMatchCards>(_ => CardLibrary.LoadContent());
        services.AddSingleton<MatchStore>();
        services.AddSingleton(sp => new MatchHost(
            sp.GetRequiredService<IMatchCards>(),
            sp.GetRequiredService<MatchStore>(),
            sp.GetRequiredService<IMatchResults>(),
            sp.GetRequiredService<IServiceClock>(),
            sp.GetService<ILogger<MatchHost>>()));
        services.AddSingleton<IMatchStarter>(sp => sp.GetRequiredService<MatchHost>());
        services.AddSingleton<IServiceTick>(sp => sp.GetRequiredService<MatchHost>());
        services.AddSingleton<GameScripts>();
    }

    public static void Map(WebApplication app)
    {
        GameScripts.Map(app);
    }
}
