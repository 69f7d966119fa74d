/*
 * Checks when the session cache answers from memory and when it goes back to the store. The
 * fixture stands in for the store with one session and counts how often it is read, so a test
 * tells a remembered answer from a fresh one by that count. Time is passed in as plain numbers, so
 * no test has to wait.
 */
using Lanes.Service.Accounts;
using Lanes.Service.Storage;

namespace Lanes.Service.Tests.Accounts;

public class SessionCacheTests
{
    /// <summary>
    /// Creation time of the stored session. It is also the default for the oldest time allowed, so
    /// a session created exactly at that limit is still valid.
    /// </summary>
    private const long Created = 1_000;

    /// <summary>A cache over one stored session, counting the reads of the store.</summary>
    private sealed class Fixture
    {
        public LocalCounter Revocations { get; } = new();

        public SessionCache Cache { get; }

        public int Reads { get; private set; }

        /// <summary>
        /// What a read of the store finds; null plays a session whose row was deleted.
        /// </summary>
        public (long PlayerId, long Created)? Stored { get; set; } = (7, Created);

        public Fixture(bool shared = true) => Cache = new SessionCache(shared ? Revocations : null);

        /// <summary>
        /// The callback runs only when the cache decides to read the store, which is what makes the
        /// count of reads meaningful.
        /// </summary>
        public long? PlayerOf(long now, long oldest = Created) => Cache.PlayerOf("token", now, oldest, _ =>
        {
            Reads++;
            return Stored;
        });
    }

    [Fact]
    public void A_session_is_read_once_while_it_is_remembered_and_again_when_the_memory_is_stale()
    {
        var fixture = new Fixture();

        Assert.Equal(7, fixture.PlayerOf(2_000));
        // One second before the limit the memory still serves; at exactly KeepSeconds the store is
        // read again.
        Assert.Equal(7, fixture.PlayerOf(2_000 + SessionCache.KeepSeconds - 1));
        Assert.Equal(1, fixture.Reads);

        Assert.Equal(7, fixture.PlayerOf(2_000 + SessionCache.KeepSeconds));
        Assert.Equal(2, fixture.Reads);
        // A clock set back does not stretch what was remembered.
        Assert.Equal(7, fixture.PlayerOf(1_500));
        Assert.Equal(3, fixture.Reads);
    }

    [Theory]
    [InlineData("revoked here")]
    [InlineData("revoked by another process")]
    [InlineData("expired")]
    public void A_remembered_session_is_refused_at_once_once_it_stops_being_valid(string how)
    {
        var fixture = new Fixture();
        Assert.Equal(7, fixture.PlayerOf(2_000));

        var oldest = Created;
        switch (how)
        {
            case "revoked here":
                fixture.Stored = null;
                fixture.Cache.Revoked("token");
                break;
            case "revoked by another process":
                // That process deleted the row and moved the shared count; this cache was not told.
                fixture.Stored = null;
                fixture.Revocations.Advance();
                break;
            case "expired":
                // The limit moves to 1,001 while the session dates from 1,000. The stored row
                // stays, so the refusal has to come from its age.
                oldest = Created + 1;
                break;
        }

        Assert.Null(fixture.PlayerOf(2_001, oldest));
        // Asking again shows that the refusal lasts and that the old answer doesn't come back from
        // memory.
        Assert.Null(fixture.PlayerOf(2_002, oldest));
    }

    [Fact]
    public void Without_a_shared_count_every_request_reads_the_store()
    {
        // With no shared count the cache has no way to learn of a revocation by another process,
        // so it must not rely on memory, even for two requests in the same second.
        var fixture = new Fixture(shared: false);

        Assert.Equal(7, fixture.PlayerOf(2_000));
        Assert.Equal(7, fixture.PlayerOf(2_000));
        Assert.Equal(2, fixture.Reads);
        fixture.Stored = null;
        Assert.Null(fixture.PlayerOf(2_000));
    }
}
