namespace Kestrin.Server.Shared;

/// <summary>The shared standings are being rebuilt (Redis lost them), so no rank can be given that would be right.</summary>
public sealed class StandingsUnavailableException(string message) : Exception(message);
