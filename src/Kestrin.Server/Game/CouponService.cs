using System.Globalization;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Game;

/// <summary>Checks coupon codes: "false", or "m" / "c" followed by the amount of gold / crystals.</summary>
public sealed class CouponService
{
    /// <summary>Longest code accepted.</summary>
    public const int MaxCodeLength = 64;

    private readonly IGameStore store;
    private readonly ServerClock clock;

    /// <summary>Checks codes against <paramref name="store"/>.</summary>
    public CouponService(IGameStore store, ServerClock clock)
    {
        this.store = store;
        this.clock = clock;
    }

    /// <summary>Codes are matched without regard to case or surrounding spaces, as players type them.</summary>
    public static string Normalize(string code) => code?.Trim().ToUpperInvariant();

    /// <summary>Uses the code once when it is valid; the reply text.</summary>
    public async Task<string> CheckAsync(string code, CancellationToken ct)
    {
        code = Normalize(code);
        if (string.IsNullOrEmpty(code) || code.Length > MaxCodeLength) return "false";
        CouponRecord used = await store.UseCouponAsync(code, clock.Today, ct);
        return used is null ? "false" : used.Kind + used.Amount.ToString(CultureInfo.InvariantCulture);
    }
}
