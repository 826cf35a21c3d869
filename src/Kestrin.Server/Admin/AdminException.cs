namespace Kestrin.Server.Admin;

/// <summary>An operator's request that cannot be done as asked; the message says why, in the operator's words.</summary>
public sealed class AdminException(string message) : Exception(message);
