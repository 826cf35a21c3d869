namespace Kestrin.Server.Admin;

/// <summary>One field that differs between two backups (null where a backup lacks the field).</summary>
public sealed record BackupChange(string Name, string From, string To);
