/*
 * Checks that WireJson.Build returns complete, independent byte arrays when calls follow one
 * another, nest, or fail, since a shared writer lies behind them.
 */
using System.Text;
using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Tests.Protocol;

public class WireJsonTests
{
    [Fact]
    public void Messages_built_one_after_another_or_one_inside_another_stay_whole()
    {
        string Text(byte[] b) => Encoding.UTF8.GetString(b);
        Assert.Equal("{\"type\":\"youWin\"}", Text(WireJson.Build("youWin")));
        string longId = new('x', 3000);
        Assert.Equal("{\"type\":\"attack\",\"id\":\"" + longId + "\",\"bossHp\":5}", Text(WireJson.Build("attack", w =>
        {
            w.WriteString("id", longId);
            w.WriteNumber("bossHp", 5);
        })));
        // After a long message the shared writer holds nothing of it.
        Assert.Equal("{\"type\":\"leftTime\",\"time\":\"9\"}", Text(WireJson.Build("leftTime", w => w.WriteString("time", "9"))));
        // The null is needed because the compiler does not count an assignment inside a lambda as
        // definite.
        byte[] inner = null;
        byte[] outer = WireJson.Build("outer", w =>
        {
            // The inner build runs when the outer message is begun but not finished, so neither
            // may write into the other's bytes.
            inner = WireJson.Build("inner", x => x.WriteNumber("n", 1));
            w.WriteNumber("n", 2);
        });
        Assert.Equal("{\"type\":\"inner\",\"n\":1}", Text(inner));
        Assert.Equal("{\"type\":\"outer\",\"n\":2}", Text(outer));
        // The callback's exception must reach the caller, and the next Build must carry nothing of
        // the broken message.
        Assert.Throws<InvalidOperationException>(() => WireJson.Build("bad", w => throw new InvalidOperationException()));
        Assert.Equal("{\"type\":\"ok\"}", Text(WireJson.Build("ok")));
    }
}
