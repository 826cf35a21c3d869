namespace Kestrin.Server.Admin;

/// <summary>A sign-in's outcome; on success the new session's cookie value (never stored: the store keeps its hash).</summary>
public sealed record SignInResult(SignInOutcome Outcome, string SessionToken, long LockedUntil);
