namespace Kestrin.Server.Storage;

/// <summary>A signed-in console session (found by the hash of its cookie), with the operator's current role and its form token.</summary>
public sealed record OperatorSession(string Name, string Role, string FormToken, long CreatedAt, long LastSeenAt);
