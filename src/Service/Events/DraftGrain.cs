namespace Lanes.Service.Events;

/// <summary>A draft pod (a player's seat in a draft event and its seven bots), as one activation in the whole cluster.</summary>
public interface IDraftGrain : IGrainWithStringKey
{
    /// <summary>Answers "draft" for the pod's player: the state, or with a pick first takes that card.</summary>
    Task<DraftAnswer> Draft(string? pick);
}

/// <summary>The reply text of a pick, or the refusal's message.</summary>
[GenerateSerializer, Immutable]
public sealed record DraftAnswer(string? Reply, string? Refusal);

/// <summary>Applies a pod's picks one at a time, whichever silo they came through.</summary>
public sealed class DraftGrain(DraftService drafts) : Grain, IDraftGrain
{
    public static string KeyOf(long playerId, long eventId) => string.Create(CultureInfo.InvariantCulture, $"{playerId}/{eventId}");

    public async Task<DraftAnswer> Draft(string? pick)
    {
        var key = this.GetPrimaryKeyString();
        var slash = key.IndexOf('/');
        var playerId = long.Parse(key[..slash], CultureInfo.InvariantCulture);
        var eventId = key[(slash + 1)..];
        try
        {
            // The pick is one transaction of the platform: off this grain's turn, like any blocking call.
            var reply = await Task.Run(() => drafts.Draft(playerId, eventId, pick));
            return new DraftAnswer(reply.ToJsonString(), null);
        }
        catch (RefusedException refused)
        {
            return new DraftAnswer(null, refused.Message);
        }
    }
}
