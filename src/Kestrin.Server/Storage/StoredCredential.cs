namespace Kestrin.Server.Storage;

/// <summary>An account's salted slow hash of its password digest.</summary>
public sealed record StoredCredential(string UserId, string Salt, string Hash, int Iterations);
