using Lanes.Service.Collection;
using Lanes.Service.Lobby;

namespace Lanes.Service.Progress;

/// <summary>Account levels: every level takes <see cref="ExpPerLevel"/> experience, and reaching
/// a level grants its reward. "exp" is the experience inside the current level (0..99), which
/// is what the lobby's bar shows.</summary>
public sealed class Levels(PlatformContext context)
{
    public const int ExpPerLevel = 100;
    public const int MaxLevel = 30;
    public const int ExpForWin = 50;
    public const int ExpForLoss = 25;

    /// <summary>The reward for reaching a level, as item name and amount.</summary>
    public static (string Sku, int Amount) Reward(int level) => (level % 5, level % 2) switch
    {
        (0, _) => (Inventory.BasicPack, 1),
        (_, 0) => (Inventory.Ticket, 1),
        _ => (Inventory.Gold, 50 + (10 * level)),
    };

    public static void AddExperience(DbConnection connection, PlatformContext context, long playerId, int amount)
    {
        if (playerId <= 0 || amount <= 0)
        {
            return;
        }

        var (exp, level) = connection.Query(
            "SELECT exp, level FROM players WHERE id = $p;",
            reader => (reader.GetInt64(0), (int)reader.GetInt64(1)),
            ("$p", playerId)).FirstOrDefault();
        var now = context.Now;
        var total = exp + amount;
        var newLevel = (int)Math.Min(MaxLevel, 1 + (total / ExpPerLevel));
        connection.Execute(
            "UPDATE players SET exp = $e, level = $l WHERE id = $p;",
            ("$e", total), ("$l", newLevel), ("$p", playerId));
        LobbyMessages.Post(connection, playerId, "exp:" + ExpInLevel(total, newLevel).ToString(CultureInfo.InvariantCulture), now);
        for (var reached = level + 1; reached <= newLevel; reached++)
        {
            LobbyMessages.Post(connection, playerId, "level:" + reached.ToString(CultureInfo.InvariantCulture), now);
            var (sku, rewardAmount) = Reward(reached);
            Inventory.Add(connection, playerId, sku, rewardAmount, now);
        }
    }

    private static long ExpInLevel(long total, int level) =>
        level >= MaxLevel ? ExpPerLevel : total - ((level - 1L) * ExpPerLevel);

    public JsonObject List(long playerId) => context.Read(connection =>
    {
        var (exp, level) = connection.Query(
            "SELECT exp, level FROM players WHERE id = $p;",
            reader => (reader.GetInt64(0), (int)reader.GetInt64(1)),
            ("$p", playerId)).FirstOrDefault();
        var levels = new JsonArray();
        for (var l = 1; l <= MaxLevel; l++)
        {
            var (sku, amount) = Reward(l);
            levels.Add(new JsonObject
            {
                ["level"] = l,
                ["reward1"] = sku + ":" + amount.ToString(CultureInfo.InvariantCulture),
                ["exp"] = (l - 1) * ExpPerLevel,
            });
        }

        return new JsonObject
        {
            ["status"] = "Success",
            ["exp"] = ExpInLevel(exp, Math.Max(1, level)),
            ["level"] = Math.Max(1, level),
            ["levels"] = levels,
        };
    });
}
