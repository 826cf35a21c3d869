using System.Text.Json.Nodes;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Runs;
using Kestrin.Server;

namespace Kestrin.Game.Tests.Online;

/// <summary>A logged-in player's run under a server that ranks only verified runs: ticket, recording, posting, ranking.</summary>
public class VerifiedRunTests
{
    [Fact]
    public async Task A_logged_in_run_gets_a_ticket_and_its_recording_posted_with_the_best_ranks_it_once_the_server_re_ran_it()
    {
        await using var server = await LoopbackGameServer.StartAsync(o => o.ScoreVerification = ScoreVerification.Require);
        var (game, id) = MailBoxScreenTests.LoggedIn(server, "runner");
        using var _ = game;
        game.Data.swordLevel = 14;
        game.Popups.HidePopupAll();
        game.Settle();

        // The press asks for a ticket for this state; the release, once it is there, runs under its seed.
        game.Host.Press(540, 900);
        game.Host.Step();
        var recorder = RunRecorder.instance;
        game.StepUntil(() => recorder.HasTicket, "the run ticket arrives");
        game.Host.Step(20);
        game.Host.Release();
        game.Host.Step();
        var rec = recorder.current;
        Assert.False(rec.IsOffline);
        Assert.Equal(id, rec.accountId);
        Assert.Equal(RunTicket.Read(rec.ticket).Seed, rec.seed);
        game.StepUntil(() => PlayerParents.instance.isResultShown, "the run ends", 120);
        double best = game.Data.realHighscore;
        Assert.True(best > 0);
        Assert.Equal(best, recorder.store.ReadKept().score);

        // Taking the gold reloads the scene; opening the ranking then posts the best and its recording, and the server ranks
        // what the re-run reaches.
        game.Host.Step(40);
        game.Click("GetMoneyOKButton");
        game.Settle();
        game.OpenMenu("MenuRanking");
        game.StepUntil(() => recorder.store.ReadKept() == null, "the server has the recording");
        var top = JsonNode.Parse(await server.GetAsync("getTopRanking?id=x"))!.AsArray();
        Assert.Equal(id, (string)top[0]!["id"]);
        Assert.Equal(best, double.Parse((string)top[0]!["score"]!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True((bool)JsonNode.Parse(await server.GetAsync("getRunRecording?user=" + id))!["verified"]);

        // Tapping the player's row downloads that run and plays it in the field under its banner.
        var ranking = game.Popups.popupObjects[(int)objectIndex.rankingPopup].GetComponent<rankingPopupScript>();
        game.StepUntil(() => !ranking.loadingText.gameObject.activeSelf, "the ranking arrives");
        game.Settle();
        var row = ranking.List.myScrollContents.Cast<RankingItemScript>().First(r => r.myId == 0 && r.transform.LocalScale != System.Numerics.Vector3.Zero);
        double money = game.Data.realMoney;
        game.Tap(row.plate.gameObject);
        game.StepUntil(() => RunReplay.instance.isPlaying, "the watched run starts");
        Assert.False(game.IsOpen(objectIndex.rankingPopup));
        game.StepUntil(() => !game.Popups.popupObjects[(int)objectIndex.rankingPopup].activeSelf, "the ranking has shrunk away");
        Assert.Equal(id, RunReplay.instance.playerText.text);
        game.StepUntil(() => PlayerParents.instance.isResultShown, "the watched run ends", 120);
        Assert.Equal(best, game.Data.realScore.Value);
        game.Click("ReplayCloseButton");
        game.Settle();
        Assert.Equal(money, game.Data.realMoney.Value);
        Assert.Equal(best, game.Data.realHighscore.Value);
    }
}
