namespace Kestrin.Server.Storage;

/// <summary>An operator of the console: name, role ("viewer", "operator", "admin"), password hash and sign-in failures.</summary>
public sealed record OperatorRecord(string Name, string Role, StoredCredential Credential, long CreatedAt, int FailedSignIns, long LockedUntil);
