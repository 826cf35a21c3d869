namespace Kestrin.Server.Security;

/// <summary>How a login or a credential check ended.</summary>
public enum LoginOutcome
{
    /// <summary>The credential matches the account.</summary>
    Accepted,
    /// <summary>Unknown account, wrong password or malformed credential.</summary>
    Refused,
    /// <summary>Too many recent failures for this account or address.</summary>
    Locked,
}
