using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// Staff password verifiers: PBKDF2 with SHA-256 and a salt of their own, written as
/// "pbkdf2-sha256$iterations$salt$hash" (salt and hash in base 64). Checking costs the same time whatever
/// matches, so a wrong guess learns nothing from how long it took.
/// </summary>
public static class StaffVerifier
{
    public const string Scheme = "pbkdf2-sha256";
    public const int DefaultIterations = 100_000;
    private const int MinIterations = 10_000;
    private const int MaxIterations = 5_000_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>A new verifier of <paramref name="password"/> with a fresh random salt.</summary>
    public static string Create(string password, int iterations = DefaultIterations)
        => Create(password, RandomNumberGenerator.GetBytes(SaltBytes), iterations);

    public static string Create(string password, byte[] salt, int iterations = DefaultIterations)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, MinIterations);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxIterations);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether the text has the verifier form (it says nothing about the password).</summary>
    public static bool IsWellFormed(string? verifier) => TryParse(verifier, out _, out _, out _);

    /// <summary>True when <paramref name="password"/> matches; false for a wrong password and for a damaged or empty verifier.</summary>
    public static bool Matches(string? verifier, string? password)
    {
        if (password is null || !TryParse(verifier, out var iterations, out var salt, out var expected))
        {
            return false;
        }

        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static bool TryParse(string? verifier, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = [];
        hash = [];
        if (string.IsNullOrEmpty(verifier))
        {
            return false;
        }

        var parts = verifier.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations < MinIterations || iterations > MaxIterations)
        {
            return false;
        }

        salt = new byte[parts[2].Length];
        hash = new byte[parts[3].Length];
        if (!Convert.TryFromBase64String(parts[2], salt, out var saltLength) || saltLength < 8
            || !Convert.TryFromBase64String(parts[3], hash, out var hashLength) || hashLength != HashBytes)
        {
            return false;
        }

        salt = salt[..saltLength];
        hash = hash[..hashLength];
        return true;
    }
}
