using System.Security.Cryptography;
using System.Text;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Security;

/// <summary>Salted PBKDF2-HMAC-SHA256 of the password digest the client sends (that digest is itself the password).</summary>
public sealed class PasswordHasher
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly int iterations;
    // Hashing is deliberately slow; bounding how many run at once keeps a burst of logins from starving every other request.
    private readonly SemaphoreSlim slots = new(Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>Hashes new passwords with <paramref name="iterations"/> rounds.</summary>
    public PasswordHasher(int iterations)
    {
        if (iterations < 1) throw new ArgumentOutOfRangeException(nameof(iterations));
        this.iterations = iterations;
    }

    /// <summary>True for the client's password form: 64 lower-case hexadecimal digits.</summary>
    public static bool IsDigestForm(string pw)
    {
        if (pw is null || pw.Length != 64) return false;
        foreach (char c in pw)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>A new stored credential for <paramref name="userId"/>.</summary>
    public async Task<StoredCredential> HashAsync(string userId, string pw, CancellationToken ct)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = await DeriveAsync(pw, salt, iterations, ct);
        return new StoredCredential(userId, Convert.ToBase64String(salt), Convert.ToBase64String(hash), iterations);
    }

    /// <summary>True when <paramref name="pw"/> matches <paramref name="stored"/> (compared in constant time).</summary>
    public async Task<bool> VerifyAsync(string pw, StoredCredential stored, CancellationToken ct)
    {
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(stored.Salt);
            expected = Convert.FromBase64String(stored.Hash);
        }
        catch (FormatException)
        {
            return false;
        }
        byte[] actual = await DeriveAsync(pw, salt, stored.Iterations, ct);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private async Task<byte[]> DeriveAsync(string pw, byte[] salt, int rounds, CancellationToken ct)
    {
        await slots.WaitAsync(ct);
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(pw), salt, rounds, HashAlgorithmName.SHA256, HashBytes);
        }
        finally
        {
            slots.Release();
        }
    }
}
