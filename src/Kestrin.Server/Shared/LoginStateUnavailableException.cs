namespace Kestrin.Server.Shared;

/// <summary>The shared login failure counters and locks are not known right now (Redis lost them and they are being restored), so no login is let through.</summary>
public sealed class LoginStateUnavailableException(string message) : Exception(message);
