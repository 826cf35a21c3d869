namespace Kestrin.Server.Storage;

/// <summary>A mail in one account's mailbox.</summary>
public sealed record MailRecord(long MailId, string UserId, long? BroadcastId, string Title, string Contents, string Attachments, int EndDate, long CreatedAt, long? ClaimedAt);
