namespace Kestrin.Server.Security;

/// <summary>How a registration ended.</summary>
public enum RegisterOutcome
{
    /// <summary>The account was created.</summary>
    Created,
    /// <summary>The id is taken.</summary>
    Exists,
    /// <summary>The id breaks the id policy.</summary>
    BadId,
    /// <summary>The password is not a password digest.</summary>
    BadPassword,
    /// <summary>Too many recent failures from this address.</summary>
    Locked,
}
