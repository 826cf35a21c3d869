namespace Kestrin.Server.Admin;

/// <summary>What an operator reads first in a backup; null figures when the backup could not be read.</summary>
public sealed record BackupSummary(long BackupId, long UploadedAt, int Length, int? SwordLevel, double? Gold, int? Crystals, double? BestScore, string Problem);
