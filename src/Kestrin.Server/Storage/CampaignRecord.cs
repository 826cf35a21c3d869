namespace Kestrin.Server.Storage;

/// <summary>The daily reward campaign: Base64 title, last day (yyyymmdd) and the seven day rewards ("kind/amount").</summary>
public sealed record CampaignRecord(long CampaignId, string Title, int Due, IReadOnlyList<string> Rewards, long CreatedAt);
