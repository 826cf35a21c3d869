/*
 * Checks cloud backups from upload to restore. LoggedIn registers a fresh account, and Upload and
 * Download run one request to its end and turn its callbacks into a tuple. The id and digest in
 * game.Data form the credential of each request, so tests change them to act as another player.
 * Most tests use the fixture's shared server; the last one scripts the replies to inspect the raw
 * request.
 */
using Kestrin.Game.Tests.Save;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

public class BackupTests(GameServerFixture fixture) : IClassFixture<GameServerFixture>
{
    private LoopbackGameServer Server => fixture.Server;

    /// <summary>
    /// Hands over a running game and the new account's id. The caller must dispose the game, which
    /// the tests do through a second variable, _g, because a deconstructed tuple cannot be declared
    /// with using.
    /// </summary>
    private (OnlineHarness Game, string Id) LoggedIn()
    {
        var game = new OnlineHarness(Server.BaseAddress).Start();
        var id = fixture.NewId("b");
        Assert.True(game.Register(id, "pw-" + id));
        return (game, id);
    }

    /// <summary>
    /// Reports which callback ran: (true, false) is an accepted upload, (false, true) a refused
    /// one, and (false, false) a request that failed without calling either.
    /// </summary>
    private static (bool Ok, bool Err) Upload(OnlineHarness game, string text)
    {
        bool ok = false, err = false;
        game.Finish(game.Online.SetCloudBackup(text, () => ok = true, () => err = true));
        return (ok, err);
    }

    /// <summary>
    /// Text stays null unless the success callback delivers one, so a failed download reads as
    /// (null, true).
    /// </summary>
    private static (string Text, bool Err) Download(OnlineHarness game)
    {
        string text = null;
        bool err = false;
        game.Finish(game.Online.GetCloudBackup("SaveManager.PlayerData", (_, t) => text = t, () => err = true));
        return (text, err);
    }

    [Fact]
    public void A_backup_with_plus_slash_and_equals_comes_back_exactly_as_uploaded()
    {
        var (game, _) = LoggedIn();
        using var _g = game;
        // Base64 of the bytes FB EF FF BF: every character the form encoding could mangle.
        const string text = "++/v/7+/";
        // In a form body an unescaped plus is read as a space, so the text returns unchanged only
        // if it was escaped on the way up.
        Assert.Equal((true, false), Upload(game, text + "+/8="));
        Assert.Equal((text + "+/8=", false), Download(game));
    }

    [Fact]
    public void Without_a_backup_the_download_reports_failure()
    {
        var (game, _) = LoggedIn();
        using var _g = game;
        Assert.Equal((null, true), Download(game));
    }

    [Fact]
    public void Save_and_restore_of_the_whole_record_restarts_the_scene_with_the_uploaded_state()
    {
        var (game, id) = LoggedIn();
        using var _g = game;
        game.Data.cristal = 1234;
        game.Data.swordLevel = 77;
        bool saved = false;
        game.Finish(game.Online.SaveCloudBackup("SaveManager.PlayerData", () => saved = true, null));
        Assert.True(saved);

        // The live record is changed after the upload, so 1234 and a cleared rollBack can only
        // come from the backup.
        game.Data.cristal = 1;
        game.Data.rollBack = true;
        bool err = false;
        game.Finish(game.Online.LoadCloudBackup("SaveManager.PlayerData", null, () => err = true));
        Assert.False(err);
        Assert.Equal(1234, (int)game.Data.cristal);
        Assert.Equal(77, (int)game.Data.swordLevel);
        Assert.Equal(id, (string)game.Data.onlineId);
        Assert.False(game.Data.rollBack);
        Assert.True(game.LogContains("Message: LoadCloudSuccess restartScene"));
        // Written to the device as well.
        var onDisk = SavedRecord.OnDisk(game.Runtime.Platform.persistentDataPath);
        Assert.Equal(1234, (int)onDisk.cristal);
    }

    [Fact]
    public void A_backup_that_does_not_read_back_keeps_the_record_and_reports_failure()
    {
        var (game, _) = LoggedIn();
        using var _g = game;
        // The text is valid Base64, so upload and download both work and the failure comes only
        // when the content is read as a record.
        Assert.Equal((true, false), Upload(game, OnlineManager.EncodeBase64("not a packed record")));
        var before = game.Data;
        before.cristal = 55;
        bool err = false;
        game.Finish(game.Online.LoadCloudBackup("SaveManager.PlayerData", null, () => err = true));
        Assert.True(err);
        // The restore must fail before it replaces anything: the very same object stays in use,
        // with the 55 crystals set after the upload.
        Assert.Same(before, game.Data);
        Assert.Equal(55, (int)game.Data.cristal);
    }

    [Fact]
    public async Task Uploads_and_downloads_carry_the_credential_and_a_wrong_one_is_refused()
    {
        var (game, id) = LoggedIn();
        using var _g = game;
        Assert.Equal((true, false), Upload(game, "QUJD"));
        // Kept for later, because registering the second account overwrites the digest in
        // game.Data.
        var right = (string)game.Data.onlinePw;

        game.Data.onlinePw = OnlineManager.SHA256Hash("guess");
        Assert.Equal((false, true), Upload(game, "REVG"));
        Assert.Equal((null, true), Download(game));

        // Someone else's id with this player's digest is refused too, and the victim's backup is untouched.
        var victim = fixture.NewId("v");
        // Registering also logs this game in as the new account, so the next upload is stored
        // under the victim's id.
        Assert.True(game.Register(victim, "pw-" + victim));
        Assert.Equal((true, false), Upload(game, "VklDVElN"));
        game.Data.onlineId = victim;
        game.Data.onlinePw = right;
        Assert.Equal((false, true), Upload(game, "SEFDSw=="));
        Assert.Equal((null, true), Download(game));
        // Both backups are read straight from the server with their owners' credentials, which
        // shows that no refused upload changed either of them.
        Assert.Equal("VklDVElN", await Server.GetAsync("getSave?id=" + victim, victim, "pw-" + victim));
        Assert.Equal("QUJD", await Server.GetAsync("getSave?id=" + id, id, "pw-" + id));
    }

    [Fact]
    public async Task An_oversized_backup_is_a_request_error_with_no_callback()
    {
        var (game, id) = LoggedIn();
        using var _g = game;
        // Four characters more than 1 MiB, 1,048,580 in all; the length is still a multiple of
        // four, as Base64 needs.
        var huge = new string('A', 1024 * 1024 + 4);
        // A request error differs from a refusal: it is only logged, and neither callback runs.
        Assert.Equal((false, false), Upload(game, huge));
        Assert.True(game.LogContains("Request error for " + Server.BaseAddress + "uploadSavePostSecure"));
        Assert.Equal("-1", await Server.GetAsync("getSave?id=" + id, id, "pw-" + id));
    }

    [Fact]
    public void The_upload_body_is_percent_encoded_and_the_log_never_shows_the_credential()
    {
        using var server = new ScriptedHttpServer(r => r.Target.EndsWith("getDate") ? "20240131" : "1");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        game.Data.onlineId = "kim";
        game.Data.onlinePw = OnlineManager.SHA256Hash("pw");
        Assert.Equal((true, false), Upload(game, "ab+/cd=="));
        var post = server.Requests.Single(r => r.Target == "/game/uploadSavePostSecure");
        Assert.Equal("POST", post.Method);
        Assert.Equal("application/x-www-form-urlencoded", post.Headers["Content-Type"]);
        // Plus, slash and equals become %2B, %2F and %3D, so ab+/cd== arrives intact.
        Assert.Equal("id=kim&data=ab%2B%2Fcd%3D%3D", post.Body);
        // The credential is the Base64 of id, colon and digest; the plain password is not part of
        // it.
        var basic = "Basic " + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("kim:" + OnlineManager.SHA256Hash("pw")));
        Assert.Equal(basic, post.Headers["Authorization"]);
        // Cutting off the first six characters removes the word Basic and its space, so the log is
        // searched for the encoded credential even where it stands alone.
        Assert.DoesNotContain(game.Runtime.Log.Recent, l => l.Contains(OnlineManager.SHA256Hash("pw")) || l.Contains(basic[6..]) || l.Contains("ab+/cd"));
    }
}
