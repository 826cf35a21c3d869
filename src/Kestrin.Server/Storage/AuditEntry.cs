namespace Kestrin.Server.Storage;

/// <summary>One change made by an operator: who, when (Unix ms), what to which target, and the state before and after.</summary>
public sealed record AuditEntry(long AuditId, long At, string Actor, string Action, string Target, string Before, string After);
