namespace Kestrin.Server.Storage;

/// <summary>A coupon code: kind "m" (gold) or "c" (crystals), amount, last valid day (yyyymmdd), use limit and uses so far.</summary>
public sealed record CouponRecord(string Code, string Kind, long Amount, int Expires, int UseLimit, int Used);
