namespace Kestrin.Realtime.Boss;

/// <summary>A server-side participant filling a free place; it attacks on its own during the raid.</summary>
internal sealed record BossBot(string Id, int Level);
