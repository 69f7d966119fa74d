using Lanes.Service.Match.Cards;

namespace Lanes.Service.Match;

/// <summary>Registers the match engine (its grain is found by Orleans) and maps the game scripts ("/lxgame/NAME.cgi").</summary>
public static class MatchServices
{
    public static void Add(IServiceCollection services)
    {
        services.AddSingleton<IMatchCards>(_ => CardLibrary.LoadContent());
        services.AddSingleton<MatchStore>();
        services.AddSingleton<IMatchArchive, MatchArchive>();
        services.AddSingleton(sp => new MatchHost(
            sp.GetRequiredService<IGrainFactory>(),
            sp.GetRequiredService<MatchStore>(),
            sp.GetRequiredService<IServiceClock>(),
            sp.GetRequiredService<ILogger<MatchHost>>(),
            Seeds(sp.GetRequiredService<ServiceOptions>())));
        services.AddSingleton<IMatchStarter>(sp => sp.GetRequiredService<MatchHost>());
        services.AddSingleton<GameScripts>();
    }

    /// <summary>With the service's fixed seed the matches deal alike run after run, as packs and drafts
    /// do; without one each match takes its seed from the system's random source.</summary>
    private static Func<ulong>? Seeds(ServiceOptions options)
    {
        if (options.RandomSeed is not int seed)
        {
            return null;
        }

        var random = new Random(seed);
        return () =>
        {
            lock (random)
            {
                return (ulong)random.NextInt64();
            }
        };
    }

    public static void Map(WebApplication app)
    {
        GameScripts.Map(app);
    }
}
