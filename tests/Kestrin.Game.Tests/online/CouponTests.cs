/*
 * Exercises the coupon form from the typed code to the granted reward. Game builds a small set of
 * form objects around a couponSystem and starts it, Check runs one validation to its end, and
 * Shown tells which form came up. Limits and expiry are tested on the real server with coupons
 * added by operator command; odd replies and the exact request come from a scripted HTTP server.
 */
using System.Numerics;
using Kestrin.Engine.UI;
using Kestrin.Game.Online;

namespace Kestrin.Game.Tests.Online;

public class CouponTests
{
    /// <summary>
    /// The coupon objects are made inside BuildExtra, which runs during Start, so coupons is null
    /// until then. The coupon address is also set before Start. The caller has to dispose the
    /// returned game.
    /// </summary>
    private static (OnlineHarness Game, couponSystem Coupons) Game(string gameBase, string couponBase)
    {
        couponSystem coupons = null;
        var game = new OnlineHarness(gameBase)
        {
            BuildExtra = rt =>
            {
                var root = rt.CreateObject("CouponSystem");
                coupons = root.AddComponent<couponSystem>();
                coupons.cristalCodeForm = rt.CreateObject("CristalCodeForm", root.transform);
                coupons.inputField = rt.CreateObject("CouponInput", coupons.cristalCodeForm.transform);
                coupons.inputField.AddComponent<InputField>();
                coupons.validCouponForm = rt.CreateObject("ValidCouponForm", root.transform);
                coupons.invalidCouponForm = rt.CreateObject("InvalidCouponForm", root.transform);
                coupons.couponFormGetCristal = rt.CreateObject("RewardLine", coupons.validCouponForm.transform).AddComponent<Text>();
                // A marker text: a reply that sets no reward line leaves "previous" standing, and
                // the tests can see that.
                coupons.couponFormGetCristal.text = "previous";
                // Forms are hidden by a zero scale, not by deactivating them, so all three begin
                // hidden.
                foreach (var form in new[] { coupons.cristalCodeForm, coupons.validCouponForm, coupons.invalidCouponForm }) form.transform.LocalScale = Vector3.Zero;
            },
        };
        game.Settings.CouponServerAddress = couponBase;
        game.Start();
        return (game, coupons);
    }

    /// <summary>
    /// Runs the check to its end and then completes the opening animation. Without the second step
    /// a form could be caught half grown, and Shown would report false.
    /// </summary>
    private static void Check(OnlineHarness game, couponSystem coupons, string code)
    {
        game.Finish(coupons.IsCouponValid(code));
        game.Host.FinishAnimations();
    }

    private static bool Shown(Kestrin.Engine.Objects.GameObject form) => form.transform.LocalScale == Vector3.One;

    [Fact]
    public async Task Gold_and_crystal_coupons_are_granted_up_to_their_use_limit()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // The expiry of 2024-03-01 lies after the server clock's start on 2024-01-31. With a limit
        // of 1, the second attempt below is refused.
        await server.Admin("coupon", "add", "GOLD5000", "--kind", "m", "--amount", "5000", "--expires", "20240301", "--limit", "1");
        await server.Admin("coupon", "add", "GEM30", "--kind", "c", "--amount", "30", "--expires", "20240301");
        var (game, coupons) = Game(server.BaseAddress, server.CouponBaseAddress);
        using var _g = game;
        game.Data.realMoney = 10;
        game.Data.cristal = 5;

        Check(game, coupons, "GOLD5000");
        Assert.True(Shown(coupons.validCouponForm));
        Assert.Equal("5000 gold", coupons.couponFormGetCristal.text);
        // 10 gold at the start plus 5000 from the coupon; the crystals go from 5 to 35 in the same
        // way.
        Assert.Equal(5010d, (double)game.Data.realMoney);

        Check(game, coupons, "GEM30");
        Assert.Equal("30 crystals", coupons.couponFormGetCristal.text);
        Assert.Equal(35, (int)game.Data.cristal);

        // The gold coupon's single use is spent.
        Check(game, coupons, "GOLD5000");
        Assert.True(Shown(coupons.invalidCouponForm));
        Assert.Equal(5010d, (double)game.Data.realMoney);
    }

    [Fact]
    public async Task An_unknown_or_expired_code_shows_the_invalid_form()
    {
        await using var server = await LoopbackGameServer.StartAsync();
        // Expires on 2024-01-30, one day before the date on the server's clock, so the code exists
        // but is out of date.
        await server.Admin("coupon", "add", "OLD", "--kind", "c", "--amount", "30", "--expires", "20240130");
        var (game, coupons) = Game(server.BaseAddress, server.CouponBaseAddress);
        using var _g = game;
        Check(game, coupons, "OLD");
        Assert.True(Shown(coupons.invalidCouponForm));
        Assert.False(Shown(coupons.validCouponForm));
        Assert.Equal(0, (int)game.Data.cristal);
    }

    /// <summary>
    /// A reply is a kind letter followed by an amount. "x10" has an unknown kind and "mABC" has no
    /// number, so both leave the reward line and balances alone. "c12" is the well-formed contrast
    /// and does grant 12 crystals.
    /// </summary>
    [Theory]
    [InlineData("x10", "previous", 0, 0d)]
    [InlineData("mABC", "previous", 0, 0d)]
    [InlineData("c12", "12 crystals", 12, 0d)]
    public void Replies_of_an_unknown_kind_or_amount_show_the_valid_form_and_grant_nothing(string reply, string line, int cristal, double money)
    {
        using var server = new ScriptedHttpServer(r => r.Target.Contains("checkCouponNumber") ? reply : "20240131");
        var (game, coupons) = Game(server.BaseAddress, server.BaseAddress);
        using var _g = game;
        // The code holds an ampersand and a space, which would break the query string unencoded;
        // they must arrive as %26 and %20.
        Check(game, coupons, "A&B C");
        Assert.True(Shown(coupons.validCouponForm));
        Assert.Equal(line, coupons.couponFormGetCristal.text);
        Assert.Equal(cristal, (int)game.Data.cristal);
        Assert.Equal(money, (double)game.Data.realMoney);
        // The code is percent-encoded and carries no account identity.
        var sent = server.Requests.Single(r => r.Target.Contains("checkCouponNumber"));
        Assert.Equal("/game/checkCouponNumber?couponString=A%26B%20C", sent.Target);
        Assert.False(sent.Headers.ContainsKey("Authorization"));
    }

    [Fact]
    public void The_form_opens_and_the_confirm_button_checks_the_typed_code_and_closes_it()
    {
        using var server = new ScriptedHttpServer(r => r.Target.Contains("checkCouponNumber") ? "false" : "20240131");
        var (game, coupons) = Game(server.BaseAddress, server.BaseAddress);
        using var _g = game;
        coupons.OpenCodeInput(null);
        game.Host.FinishAnimations();
        Assert.True(Shown(coupons.cristalCodeForm));
        coupons.inputField.GetComponent<InputField>().text = "TYPED";
        coupons.AdmitCouponInput(null);
        // The server records a request before the game has handled the reply, so the wait also
        // needs the count of open requests to return to 0.
        game.StepUntil(() => server.Requests.Any(r => r.Target.Contains("TYPED")) && game.Online.requestsUnderWay == 0, "the check");
        // Two more steps let the form code act on the reply before the animations are completed.
        game.Host.Step(2);
        game.Host.FinishAnimations();
        Assert.Equal(Vector3.Zero, coupons.cristalCodeForm.transform.LocalScale);
        Assert.True(Shown(coupons.invalidCouponForm));
    }
}
