namespace Kestrin.Server.Storage;

/// <summary>One login failure counter as the store keeps it (see <see cref="ILoginFailureStore"/>).</summary>
public sealed record LoginFailureRecord(string Kind, string Key, int Count, long StartMs, long LockedUntilMs, long ExpiresMs);
