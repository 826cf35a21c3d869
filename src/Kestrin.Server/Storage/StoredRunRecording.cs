namespace Kestrin.Server.Storage;

/// <summary>The recording of a player's best run as the server keeps it: the score its re-run reached (or the posted one, unverified) and the recording's text.</summary>
public sealed record StoredRunRecording(string UserId, double Score, bool Verified, string Recording, long PostedAt);
