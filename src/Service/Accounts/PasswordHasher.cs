using System.Security.Cryptography;

namespace Lanes.Service.Accounts;

/// <summary>PBKDF2 with SHA-256 and a per-user salt. The iteration count is stored with each
/// hash, so raising the service's count later keeps old accounts working.</summary>
/// <remarks>One per service; every key derivation goes through <see cref="Derive"/>, so that what a
/// sign-in costs can be counted rather than timed.</remarks>
public class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    public bool Verify(string password, byte[] salt, byte[] hash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static readonly byte[] NoSalt = new byte[SaltBytes];

    /// <summary>Costs what checking a password costs, for a name that has none; always false.</summary>
    public bool CheckAgainstNothing(string password, int iterations)
    {
        Derive(password, NoSalt, iterations);
        return false;
    }

    /// <summary>The one key derivation, the whole cost of a password check.</summary>
    protected virtual byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
