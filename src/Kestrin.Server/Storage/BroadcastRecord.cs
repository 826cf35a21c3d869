namespace Kestrin.Server.Storage;

/// <summary>A mail to every account, copied into a mailbox when that mailbox is read.</summary>
public sealed record BroadcastRecord(long BroadcastId, string Title, string Contents, string Attachments, int EndDate, long CreatedAt, bool Withdrawn);
