/*
 * Creates, lists and deletes coupons, and writes an audit entry for each change. Codes pass
 * through CouponService.Normalize before they are compared or stored, so lookups by exact equality
 * work on one form. Single and batch creation share Check, which throws AdminException before the
 * store is changed.
 */
using System.Security.Cryptography;
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Coupons for operators: one code or a batch of random ones, the list with redemptions, deletion.</summary>
public sealed class CouponAdmin(IGameStore store, ServerClock clock, AuditLog audit)
{
    /// <summary>Most codes one batch makes.</summary>
    public const int MaxBatch = 1000;

    // No 0/O or 1/I: codes are typed by players.
    private const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>Adds (or replaces) one coupon; its normalised code.</summary>
    public async Task<string> AddAsync(string actor, string code, string kind, long amount, int expires, int limit, CancellationToken ct = default)
    {
        CouponRecord c = Check(CouponService.Normalize(code), kind, amount, expires, limit);
        // Read before the add, since adding replaces a coupon with the same code and the audit
        // entry needs its earlier terms.
        CouponRecord before = (await store.ListCouponsAsync(ct)).FirstOrDefault(x => x.Code == c.Code);
        await store.AddCouponAsync(c, clock.NowMs, ct);
        await audit.WriteAsync(actor, "coupon add", c.Code, before is null ? "" : Describe(before), Describe(c), ct);
        return c.Code;
    }

    /// <summary>Makes <paramref name="count"/> new random codes starting with <paramref name="prefix"/>, each with the same reward.</summary>
    public async Task<IReadOnlyList<string>> AddBatchAsync(string actor, string prefix, int count, string kind, long amount, int expires, int limit, CancellationToken ct = default)
    {
        prefix = CouponService.Normalize(prefix ?? "");
        if (count < 1 || count > MaxBatch) throw new AdminException($"A batch has 1 to {MaxBatch} codes.");
        // Leaves room for the 10 random characters appended to each code.
        if (prefix.Length > CouponService.MaxCodeLength - 10) throw new AdminException("The prefix is too long.");
        // Tests the shared terms once, before any code is stored. The "X" stands in for the random
        // part, so an empty prefix passes the check for an empty code; the returned record is not
        // used.
        Check(prefix + "X", kind, amount, expires, limit);
        // Holds existing codes as well as those made in this batch: a repeated draw is skipped and
        // drawn again, because storing it would replace another coupon.
        HashSet<string> taken = [.. (await store.ListCouponsAsync(ct)).Select(c => c.Code)];
        List<string> codes = [];
        while (codes.Count < count)
        {
            string code = prefix + RandomNumberGenerator.GetString(CodeLetters, 10);
            if (!taken.Add(code)) continue;
            await store.AddCouponAsync(new CouponRecord(code, kind, amount, expires, limit, 0), clock.NowMs, ct);
            codes.Add(code);
        }
        // One entry covers the whole batch, naming its first and last code; count is at least 1,
        // so both exist.
        await audit.WriteAsync(actor, "coupon batch", prefix.Length > 0 ? prefix + "…" : $"{count} codes", "",
            $"{count} codes {codes[0]} … {codes[^1]}: {kind}{amount}, valid through {expires}, {limit} use(s) each", ct);
        return codes;
    }

    public Task<IReadOnlyList<CouponRecord>> ListAsync(CancellationToken ct = default) => store.ListCouponsAsync(ct);

    /// <summary>Deletes a coupon.</summary>
    public async Task DeleteAsync(string actor, string code, CancellationToken ct = default)
    {
        code = CouponService.Normalize(code);
        CouponRecord before = (await store.ListCouponsAsync(ct)).FirstOrDefault(x => x.Code == code);
        // Fails if the code is not listed or if the store reports nothing deleted, so only a real
        // deletion is audited.
        if (before is null || !await store.DeleteCouponAsync(code, ct)) throw new AdminException($"No coupon {code}.");
        await audit.WriteAsync(actor, "coupon delete", code, Describe(before), "", ct);
    }

    private static CouponRecord Check(string code, string kind, long amount, int expires, int limit)
    {
        if (string.IsNullOrEmpty(code) || code.Length > CouponService.MaxCodeLength) throw new AdminException($"A code has 1 to {CouponService.MaxCodeLength} characters.");
        if (kind is not ("m" or "c")) throw new AdminException("The kind is m (gold) or c (crystals).");
        // Crystal amounts must fit an int, while gold may be any positive long: 3000000000 passes
        // for "m" but not for "c".
        if (amount <= 0 || (kind == "c" && amount > int.MaxValue)) throw new AdminException("The amount must be positive (crystals at most 2147483647).");
        if (!ServerClock.IsDay(expires)) throw new AdminException("The last valid day is a date YYYYMMDD.");
        if (limit < 1) throw new AdminException("A coupon has at least one use.");
        return new CouponRecord(code, kind, amount, expires, limit, 0);
    }

    private static string Describe(CouponRecord c) => $"{c.Kind}{c.Amount}, valid through {c.Expires}, used {c.Used}/{c.UseLimit}";
}
