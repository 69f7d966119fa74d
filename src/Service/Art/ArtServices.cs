namespace Lanes.Service.Art;

/// <summary>Registers and maps the card art bundle that the client downloads.</summary>
public static class ArtServices
{
    public static void Add(IServiceCollection services)
    {
    }

    public static void Map(WebApplication app)
    {
    }
}
