/*
 * Creates player accounts, trades a name and password for a session token, and turns a token back
 * into a player id. Register checks its input, hashes the password, then inserts the player and
 * the starter goods in a single write. Login passes the throttle first, then checks the password,
 * and stores only the hash of the token it hands out. PlayerOf looks that hash up through the
 * session cache, so Logout has to tell the cache as well as delete the row. Refusals travel as
 * RefusedException: Register turns them into reply text, while SetAvatar lets them reach its
 * caller.
 */
using System.Security.Cryptography;
using System.Text;
using Lanes.Service.Collection;
using Lanes.Service.Decks;
using Lanes.Service.Lobby;

namespace Lanes.Service.Accounts;

/// <summary>Registration, sign-in and the session tokens every other script checks.</summary>
public sealed class AccountService(PlatformContext context, PasswordHasher passwords) : ISessionResolver
{
    /// <summary>
    /// Login calls Begin before it looks the account up and Succeeded only once the password has
    /// verified; keep that order.
    /// </summary>
    private readonly SignInThrottle throttle = new();
    private readonly SessionCache sessions = new(context.Revocations);

    /// <summary>
    /// Applies to the e-mail address too, and is measured after trimming.
    /// </summary>
    public const int MaxNameLength = 64;
    /// <summary>
    /// Register and Login both test this before any hashing, so an oversized password never reaches
    /// the slow hash.
    /// </summary>
    public const int MaxPasswordLength = 256;
    public const int StartingGold = 500;
    public const int StartingTickets = 2;
    public const int StartingPacks = 2;
    /// <summary>
    /// Counted from the moment of sign-in; using a session does not extend it.
    /// </summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(30);

    /// <summary>Creates the account with its starter grant. Returns the reply text: it contains
    /// "Success" only when the account exists afterwards.</summary>
    public string Register(string? username, string? password, string? password2, string? email)
    {
        // A missing value counts as empty, and outer white space is dropped. The password is not
        // trimmed, so spaces in it matter.
        var name = (username ?? "").Trim();
        var mail = (email ?? "").Trim();
        if (name.Length == 0)
        {
            return "Please choose a user name.";
        }

        if (name.Length > MaxNameLength || mail.Length > MaxNameLength)
        {
            return $"User names and e-mail addresses are limited to {MaxNameLength} characters.";
        }

        if (name.Any(char.IsControl) || mail.Any(char.IsControl))
        {
            return "User names may not contain control characters.";
        }

        if (string.IsNullOrEmpty(password))
        {
            return "Please choose a password.";
        }

        if (password.Length > MaxPasswordLength)
        {
            return $"Passwords are limited to {MaxPasswordLength} characters.";
        }

        if (password != password2)
        {
            return "The passwords don't match.";
        }

        // Without an address the name fills the email column too: "ann" is stored as name "ann"
        // and email "ann". The uniqueness check below then has a real value to compare in both
        // columns.
        if (mail.Length == 0)
        {
            mail = name;
        }

        // Hashing is slow on purpose; do it before taking the gate.
        var (salt, hash) = passwords.Hash(password, context.Options.PasswordIterations);
        try
        {
            return context.Write(connection =>
            {
                var taken = connection.ScalarLong(
                    "SELECT COUNT(*) FROM players WHERE name = $n OR email = $n OR name = $m OR email = $m;",
                    ("$n", name), ("$m", mail));
                if (taken > 0)
                {
                    throw new RefusedException("That user name or e-mail address is already taken.");
                }

                var now = context.Now;
                connection.Execute(
                    """
                    INSERT INTO players (name, email, salt, hash, iterations, created)
                    VALUES ($n, $m, $s, $h, $i, $c);
                    """,
                    ("$n", name), ("$m", mail), ("$s", salt), ("$h", hash), ("$i", context.Options.PasswordIterations), ("$c", now));
                // Read straight after the player's insert, before GrantStarter adds rows of its
                // own.
                var playerId = connection.LastId();
                GrantStarter(connection, playerId, now);
                return "Success: your account has been created.";
            });
        }
        catch (RefusedException refused)
        {
            return refused.Message;
        }
    }

    private void GrantStarter(DbConnection connection, long playerId, long now)
    {
        // Enough copies of every starter card for both starter decks at once.
        var copies = new Dictionary<int, int>();
        foreach (var deck in context.Catalogue.StarterDecks)
        {
            foreach (var group in deck.Cards.GroupBy(id => id))
            {
                // Takes the larger count, not the sum: if one deck holds 2 of card 7 and another
                // holds 3, the player gets 3, and both decks draw on the same copies.
                copies[group.Key] = Math.Max(copies.GetValueOrDefault(group.Key), group.Count());
            }
        }

        foreach (var (cardId, count) in copies)
        {
            Inventory.Add(connection, playerId, Inventory.CardSku(cardId), count, now, notify: false);
        }

        Inventory.Add(connection, playerId, Inventory.Gold, StartingGold, now, notify: false);
        Inventory.Add(connection, playerId, Inventory.Ticket, StartingTickets, now, notify: false);
        Inventory.Add(connection, playerId, Inventory.BasicPack, StartingPacks, now, notify: false);
        // Gives the player a gems row holding zero; a row that already exists keeps its number.
        connection.Execute(
            "INSERT INTO inventory (player_id, sku, number) VALUES ($p, $s, 0) ON CONFLICT DO NOTHING;",
            ("$p", playerId), ("$s", Inventory.Gems));
        foreach (var deck in context.Catalogue.StarterDecks)
        {
            DeckService.Insert(connection, playerId, deck.Name, 0, deck.Cards, now);
        }
    }

    /// <summary>
    /// Signs in by name or e-mail. Guessing is slowed per name and per <paramref name="address"/>
    /// (see <see cref="SignInThrottle"/>), and an unknown name costs a password check like a known
    /// one, so neither the answer nor its time tells which names exist.
    /// </summary>
    public JsonObject Login(string? username, string? password, string? version, string? address = null)
    {
        var name = (username ?? "").Trim();
        var refused = new JsonObject { ["status"] = "failed", ["message"] = "Wrong user name or password." };
        if (name.Length == 0 || string.IsNullOrEmpty(password) || password.Length > MaxPasswordLength)
        {
            return refused;
        }

        // A positive result is the wait to report, and ends the attempt before any database read
        // or hashing. Names that match no account are counted here as well.
        var wait = throttle.Begin(name, address, context.Now);
        if (wait > 0)
        {
            return new JsonObject { ["status"] = "failed", ["message"] = SignInThrottle.Message(wait) };
        }

        // The comparison in ORDER BY is 1 for a match on name and 0 for one on e-mail only, so the
        // account with that user name wins if two rows match.
        var account = context.Read(connection => connection.Query(
            "SELECT id, name, salt, hash, iterations, avatar FROM players WHERE name = $n OR email = $n ORDER BY (name = $n) DESC LIMIT 1;",
            reader => new
            {
                Id = reader.GetInt64(0),
                Name = reader.GetString(1),
                Salt = (byte[])reader["salt"],
                Hash = (byte[])reader["hash"],
                Iterations = reader.GetInt32(4),
                Avatar = reader.GetInt64(5),
            },
            ("$n", name)).FirstOrDefault());
        if (account is null)
        {
            passwords.CheckAgainstNothing(password, context.Options.PasswordIterations);
            return refused;
        }

        if (!passwords.Verify(password, account.Salt, account.Hash, account.Iterations))
        {
            return refused;
        }

        throttle.Succeeded(name, address);
        // Only a lower count triggers the rehash: with the option at 200000, a row at 100000 is
        // upgraded, while one at 300000 is left alone.
        if (account.Iterations < context.Options.PasswordIterations)
        {
            // The password is at hand only now: an older, cheaper hash is made as strong as new ones.
            var (salt, hash) = passwords.Hash(password, context.Options.PasswordIterations);
            context.Write(connection => connection.Execute(
                "UPDATE players SET salt = $s, hash = $h, iterations = $i WHERE id = $p;",
                ("$s", salt), ("$h", hash), ("$i", context.Options.PasswordIterations), ("$p", account.Id)));
        }

        // 32 random bytes become 64 hex characters, well inside the length PlayerOf accepts. The
        // plain token exists only in the reply, so it cannot be recovered from the database later.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var lastNumber = context.Write(connection =>
        {
            var now = context.Now;
            // Removes just this player's expired sessions, those older than 2,592,000 seconds.
            // Younger ones stay, so signing in on one device does not sign out another.
            connection.Execute(
                "DELETE FROM sessions WHERE player_id = $p AND created < $old;",
                ("$p", account.Id), ("$old", now - (long)SessionLifetime.TotalSeconds));
            // Housekeeping rides on the sign-in's write: lobby messages older than every session can be.
            LobbyMessages.Prune(connection, now - (long)Max(LobbyMessages.KeptFor, SessionLifetime).TotalSeconds);
            connection.Execute(
                "INSERT INTO sessions (token_hash, player_id, created) VALUES ($t, $p, $c);",
                ("$t", HashToken(token)), ("$p", account.Id), ("$c", now));
            return LobbyMessages.LastNumber(connection, account.Id);
        });

        return new JsonObject
        {
            ["status"] = "Success",
            ["session"] = token,
            ["lastNumber"] = lastNumber,
            ["name"] = account.Name,
            ["playerid"] = account.Id,
            ["avatarnum"] = account.Avatar,
            ["versionalert"] = VersionAlert(version),
        };
    }

    /// <summary>"false" when the client is recent enough, else the text to show.</summary>
    public JsonNode VersionAlert(string? version)
    {
        var minimum = context.Options.MinimumClientVersion;
        // With no minimum configured, or one that does not parse, the check is off and every
        // client passes.
        if (string.IsNullOrWhiteSpace(minimum) || !Version.TryParse(minimum, out var required))
        {
            return false;
        }

        // A missing or unreadable client version falls through to the alert. Parts compare as
        // numbers, so 1.10 passes a minimum of 1.9, but an absent part ranks below zero: 1.2 fails
        // a minimum of 1.2.0.
        if (Version.TryParse((version ?? "").Trim(), out var actual) && actual >= required)
        {
            return false;
        }

        return $"This client is out of date. Please update to version {minimum} or later.";
    }

    /// <summary>
    /// Null means the token is not accepted.
    /// </summary>
    public long? PlayerOf(string? session)
    {
        // Issued tokens are 64 characters long, so anything over 128 is turned away without
        // hashing or a lookup.
        if (string.IsNullOrEmpty(session) || session.Length > 128)
        {
            return null;
        }

        var now = context.Now;
        // The third argument is the oldest creation time still valid. The cast to a nullable tuple
        // matters: without it, FirstOrDefault would give (0, 0) for an unknown token instead of
        // null.
        return sessions.PlayerOf(session, now, now - (long)SessionLifetime.TotalSeconds, token => context.Read(connection => connection.Query(
            "SELECT player_id, created FROM sessions WHERE token_hash = $t;",
            reader => ((long PlayerId, long Created)?)(reader.GetInt64(0), reader.GetInt64(1)),
            ("$t", HashToken(token))).FirstOrDefault()));
    }

    /// <summary>Signs out: the session stops being valid at once, for every script, through every
    /// service on the database.</summary>
    public JsonObject Logout(string? session)
    {
        // Signing out without a token, or twice with the same one, still reports success.
        if (!string.IsNullOrEmpty(session))
        {
            // The row goes before the cache is told; the other way round, a lookup in between
            // could load the session again.
            context.Write(connection => connection.Execute("DELETE FROM sessions WHERE token_hash = $t;", ("$t", HashToken(session))));
            sessions.Revoked(session);
        }

        return new JsonObject { ["status"] = "Success" };
    }

    public JsonObject SetAvatar(long playerId, string? avatar)
    {
        // NumberStyles.None admits digits only, so null, "-1" and " 3" are refused. With an
        // AvatarCount of 10, the valid numbers are 0 to 9.
        if (!int.TryParse(avatar, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            || number < 0 || number >= context.Options.AvatarCount)
        {
            throw new RefusedException("There is no such avatar.");
        }

        context.Write(connection => connection.Execute(
            "UPDATE players SET avatar = $a WHERE id = $p;", ("$a", number), ("$p", playerId)));
        return new JsonObject { ["status"] = "Success", ["avatarnum"] = number };
    }

    /// <summary>
    /// Runs on the caller's connection, so it can be used inside a read or write already under way.
    /// An unknown player gives an empty string.
    /// </summary>
    public static string NameOf(DbConnection connection, long playerId) =>
        connection.ScalarText("SELECT name FROM players WHERE id = $p;", ("$p", playerId)) ?? "";

    /// <summary>
    /// An unknown player gives 0, which is also a valid avatar, so the result does not show whether
    /// the player exists.
    /// </summary>
    public static int AvatarOf(DbConnection connection, long playerId) =>
        (int)(connection.ScalarLong("SELECT avatar FROM players WHERE id = $p;", ("$p", playerId)) ?? 0);

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    // Tokens are stored hashed so a copy of the database signs nobody in.
    private static string HashToken(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
