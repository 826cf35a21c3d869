namespace Kestrin.Realtime.Moderation;

/// <summary>One stored "reportChatUser": who reported whom, for which line.</summary>
public sealed record ChatReport(DateTimeOffset At, string Reporter, string ReportedUser, string Content, string Server);
