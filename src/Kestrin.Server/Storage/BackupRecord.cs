namespace Kestrin.Server.Storage;

/// <summary>One stored cloud backup upload.</summary>
public sealed record BackupRecord(long BackupId, string UserId, long UploadedAt, string Data);
