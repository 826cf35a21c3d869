/*
 * Plays the settings popup through its buttons and checks the result in the saved data, the sound
 * sources, the shown texts and the files on disk. Most tests use one server shared through the
 * class fixture, so each account takes a fresh id from it; tests that stop a server or lower its
 * limits start their own. Two devices are played as two OnlineGame instances with one account, the
 * first registering and the second logging in. Restart stands for closing and reopening the game
 * on the same device, which shows that a choice reached the save.
 */
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

/// <summary>The settings popup played through its buttons: the sound switches, the account panel and the cloud backup.</summary>
public class SettingScreenTests(GameServerFixture fixture) : IClassFixture<GameServerFixture>
{
    private LoopbackGameServer Server => fixture.Server;

    private OnlineGame Game(string dataPath = null) => new(Server.BaseAddress, Server.CouponBaseAddress, dataPath);

    /// <summary>
    /// Goes through the static instance on each read, so a value taken after a restart comes from
    /// the manager in place at that time.
    /// </summary>
    private static float MusicVolume => EffectSoundManager.instance.myAudios[EffectSoundManager.MusicSource].volume;

    private static float EffectVolume => EffectSoundManager.instance.myAudios[0].volume;

    /// <summary>
    /// Runs the same steps for music and for effects. The flag isSoundMute belongs to the music
    /// switch alone; the effects have isSFXMute.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_toggles_shows_its_choice_is_saved_and_applies_after_a_restart(bool music)
    {
        string off = music ? "MusicOffButton" : "SoundOffButton", on = music ? "MusicOnButton" : "SoundOnButton";
        Func<MainSave, bool> muted = d => music ? d.isSoundMute : d.isSFXMute;
        Func<float> volume = () => music ? MusicVolume : EffectVolume;
        using var game = Game();
        game.OpenMenu("MenuSettings");
        // The chosen button has full alpha and the other is dimmed, so the pair of alphas shows
        // which choice is active.
        Assert.Equal((1f, SettingPopup.UnchosenAlpha), (game.AlphaOf(on), game.AlphaOf(off)));

        game.Click(off);
        Assert.True(muted(game.Data));
        Assert.Equal(0f, volume());
        Assert.Equal((SettingPopup.UnchosenAlpha, 1f), (game.AlphaOf(on), game.AlphaOf(off)));
        // The icon on the button dims with it.
        Assert.Equal(SettingPopup.UnchosenAlpha, game.AlphaOf(on + "Icon"));

        // The volume is checked before the menu is opened again, so the start itself must apply
        // the saved choice, not the popup.
        game.Restart();
        Assert.True(muted(game.Data), "the choice was not kept on the device");
        Assert.Equal(0f, volume());
        game.OpenMenu("MenuSettings");
        Assert.Equal((SettingPopup.UnchosenAlpha, 1f), (game.AlphaOf(on), game.AlphaOf(off)));

        // Switching back and restarting once more shows that the unmuted state is saved too, not
        // only the muted one.
        game.Click(on);
        Assert.False(muted(game.Data));
        Assert.Equal(1f, volume());
        game.Restart();
        Assert.False(muted(game.Data));
        Assert.Equal(1f, volume());
    }

    [Fact]
    public void The_reduce_flashing_switch_shows_its_choice_and_keeps_it_after_a_restart()
    {
        using var game = Game();
        game.OpenMenu("MenuSettings");
        // This reference serves only until the restart; afterwards the switch is looked up again.
        var toggle = game.Find("ReduceFlashingSwitch").GetComponent<ToggleSwitch>();
        Assert.False(toggle.isOn);
        game.Click("ReduceFlashingSwitch");
        Assert.True(game.Data.reduceFlashing);
        Assert.True(GentleEffects.On);
        Assert.Same(toggle.onSprite, game.Find("ReduceFlashingSwitch").GetComponent<Image>().sprite);

        game.Restart();
        Assert.True(game.Data.reduceFlashing, "the choice was not kept on the device");
        game.OpenMenu("MenuSettings");
        Assert.True(game.Find("ReduceFlashingSwitch").GetComponent<ToggleSwitch>().isOn);
        Assert.Equal("UI/Switch/On", game.Find("ReduceFlashingSwitch").GetComponent<Image>().sprite.name);
        game.Click("ReduceFlashingSwitch");
        Assert.False(game.Data.reduceFlashing);
    }

    /// <summary>
    /// Both runs share the login up to the question and then part ways. The cloud holds 12345 gold
    /// and level 42, the second device 7 gold and level 3, so every later value tells which record
    /// it came from.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_login_on_a_second_device_shows_both_records_and_keeps_the_chosen_one_with_the_other_as_a_file_beside_the_save(bool keepCloud)
    {
        var id = fixture.NewId("dev");
        using (var first = Game())
        {
            first.Data.realMoney = 12345;
            first.Data.swordLevel = 42;
            first.SendAccount(register: true, id, "pass-word");
            first.StepUntil(() => first.Data.onlineId == id, "the account is linked");
            first.Settle();
            first.Host.Step(40);
            Assert.Equal("ID : " + id, first.TextOf("UserIdText"));
            Assert.True(first.Find("CloudSaveButton").activeSelf);
            // A button that cannot be found counts as hidden, just like one that is inactive.
            Assert.False(first.Find("LoginButton")?.activeSelf ?? false);
            // This server runs no daily reward campaign, so registering opens no empty panel.
            Assert.False(first.IsOpen(objectIndex.dailyrewardPopup));

            first.Click("CloudSaveButton");
            first.WaitForMessage("SaveCloudSuccess");
        }

        using var second = Game();
        second.Data.realMoney = 7;
        second.Data.swordLevel = 3;
        second.SendAccount(register: false, id, "pass-word");
        second.StepUntil(() => second.IsOpen(objectIndex.cloudChoicePopup), "the player is asked which progress to keep");
        second.Settle();
        second.Host.FinishAnimations();
        second.Host.Step(2);
        Assert.Equal(new[] { "Lv 3", "7" }, new[] { second.TextOf("CloudChoiceSwordLocal"), second.TextOf("CloudChoiceGoldLocal") });
        // 12345 gold appears in the short unit form as 12.3 k, while the 7 above needs no unit.
        Assert.Equal(new[] { "Lv 42", "12.3 k" }, new[] { second.TextOf("CloudChoiceSwordCloud"), second.TextOf("CloudChoiceGoldCloud") });
        // Both say when they were saved: this device a moment ago, the cloud when it was uploaded.
        Assert.Matches(@"^\d\d:\d\d$|^\d{4}-\d\d-\d\d \d\d:\d\d$", second.TextOf("CloudChoiceSavedLocal"));
        Assert.Matches(@"^\d\d:\d\d$|^\d{4}-\d\d-\d\d \d\d:\d\d$", second.TextOf("CloudChoiceSavedCloud"));
        // Until the player chooses, the login must leave the local record as it was.
        Assert.Equal(7d, (double)second.Data.realMoney);
        // Finds the copy of the record that was not chosen, labelled cloud or local. It gives null
        // when there is no such file and throws when there are several, so it also checks that
        // only one copy was written.
        string Beside(string label) => Directory.GetFiles(second.DataPath, SaveManager.SaveIdentifier + "." + label + "-*").SingleOrDefault();

        if (!keepCloud)
        {
            second.Click("CloudChoiceKeepLocalButton");
            second.WaitForMessage("CloudKeptLocal");
            Assert.Equal(7d, (double)second.Data.realMoney);
            // The copy is opened with the same store type and settings as a save, which proves
            // that it can still be loaded and is not just a leftover file.
            var cloudKept = new SaveFileStore(Path.GetDirectoryName(Beside("cloud")), SaveSettings.Default, Path.GetFileName(Beside("cloud")))
                .Load(SaveRecordJson.Deserialize<MainSave>).Record;
            Assert.Equal(12345d, (double)cloudKept.realMoney);
            // The local record stays in the save itself, so only the cloud record needs a copy
            // beside it.
            Assert.Null(Beside("local"));
            second.Restart();
            Assert.Equal(7d, (double)second.Data.realMoney);
            return;
        }
        second.Click("CloudChoiceKeepCloudButton");
        second.WaitForMessage("LoadCloudSuccess");
        Assert.Equal(12345d, (double)second.Data.realMoney);
        // The replaced local progress, 7 gold and level 3, must survive in the copy, since the
        // save now holds the cloud record.
        var localKept = new SaveFileStore(Path.GetDirectoryName(Beside("local")), SaveSettings.Default, Path.GetFileName(Beside("local")))
            .Load(SaveRecordJson.Deserialize<MainSave>).Record;
        Assert.Equal(7d, (double)localKept.realMoney);
        Assert.Equal(3, (int)localKept.swordLevel);
        Assert.Equal(42, (int)second.Data.swordLevel);
        // The confirm button restarts the scene with the restored record in place.
        var attack = AttackSystem.instance;
        second.Click("MessageOKButton");
        second.StepUntil(() => AttackSystem.instance != null && !ReferenceEquals(attack, AttackSystem.instance), "the scene is loaded again");
        second.Host.Step(2);
        Assert.Equal(12345d, (double)SaveManager.PlayerData.realMoney);
        // The reload above works within one session; this restart shows that the restored record
        // was also written to the device.
        second.Restart();
        Assert.Equal(12345d, (double)second.Data.realMoney);
        Assert.Equal(id, (string)second.Data.onlineId);
    }

    /// <summary>
    /// The login itself succeeds here: the account is linked although the message reports that no
    /// backup could be loaded.
    /// </summary>
    [Fact]
    public void A_login_to_an_account_without_a_backup_keeps_the_local_progress_and_says_so()
    {
        var id = fixture.NewId("nobackup");
        using (var first = Game())
        {
            first.SendAccount(register: true, id, "pw");
            first.StepUntil(() => first.Data.onlineId == id, "the account is linked");
        }
        using var second = Game();
        second.Data.realMoney = 99;
        second.SendAccount(register: false, id, "pw");
        second.WaitForMessage("LoadCloudFailed");
        Assert.Equal(99d, (double)second.Data.realMoney);
        Assert.Equal(id, (string)second.Data.onlineId);
    }

    /// <summary>
    /// The ids cover a space, a single letter, symbols and, for null, 1000 letters. Null stands in
    /// because an attribute argument must be a constant and a built string is not one.
    /// </summary>
    [Theory]
    [InlineData("with space")]
    [InlineData("a")]
    [InlineData("!!!***")]
    [InlineData(null)]
    public void Ids_the_server_refuses_get_its_refusal_as_a_message_and_another_try_may_follow(string id)
    {
        id ??= new string('a', 1000);
        using var game = Game();
        game.SendAccount(register: true, id, "pw");
        game.WaitForMessage(OnlineManager.IdNotAllowedTerm);
        Assert.True(string.IsNullOrEmpty(game.Data.onlineId));
        var setting = game.Popups.popupObjects[(int)objectIndex.settingPopup].GetComponent<SettingPopup>();
        // The flag must be down again once the refusal has arrived, or the popup would still count
        // a request as running.
        Assert.False(setting.isOnlineRequested);
    }

    /// <summary>
    /// The passwords hold spaces, Cyrillic letters and characters with a meaning in a URL, such as
    /// &amp; and #, so they must reach the server without breaking the request.
    /// </summary>
    [Theory]
    [InlineData("pw with spaces")]
    [InlineData("пароль")]
    [InlineData("!@#$%^&*()")]
    public void Any_password_registers_and_a_wrong_one_is_refused_with_the_login_message(string pw)
    {
        var id = fixture.NewId("pw");
        using var game = Game();
        game.SendAccount(register: true, id, pw);
        game.StepUntil(() => game.Data.onlineId == id, "the account is linked");

        using var other = Game();
        // The id exists and only the password differs by one letter, so the refusal comes from the
        // password check.
        other.SendAccount(register: false, id, pw + "x");
        other.WaitForMessage("loginFailed");
        Assert.True(string.IsNullOrEmpty(other.Data.onlineId));
    }

    [Fact]
    public async Task Too_many_attempts_from_one_address_get_their_own_message()
    {
        // A server that locks an address after two failures.
        await using var server = await LoopbackGameServer.StartAsync(o => o.AddressFailureLimit = 2);
        using var game = new OnlineGame(server.BaseAddress);
        // Each id has a space and is refused, which brings the failures to the limit of 2. The
        // message is closed every time so that the next wait cannot be met by the old one.
        for (int i = 0; i < 2; i++)
        {
            game.SendAccount(register: true, "bad id " + i, "pw");
            game.WaitForMessage(OnlineManager.IdNotAllowedTerm);
            game.Click("MessageOKButton");
        }
        // This id has no space, so the message comes from the count of failures and not from the
        // form of the id.
        game.SendAccount(register: true, "good", "pw");
        game.WaitForMessage(OnlineManager.TooManyAttemptsTerm);
    }

    [Fact]
    public async Task With_the_server_stopped_login_and_cloud_save_say_so_and_nothing_is_lost()
    {
        var id = fixture.NewId("down");
        // A server of its own, because stopping the shared one would break the other tests of the
        // class.
        var server = await LoopbackGameServer.StartAsync();
        using var game = new OnlineGame(server.BaseAddress);
        game.SendAccount(register: true, id, "pw");
        game.StepUntil(() => game.Data.onlineId == id, "the account is linked");
        game.Data.realMoney = 555;
        // Written to the device before the server goes away, so the restart below has the 555 to
        // load.
        SaveManager.SaveData();
        game.Settle();
        game.Host.Step(40);
        // Closes what registering left open, so that the menu is opened from a clear screen.
        game.Popups.HidePopupAll();
        game.Host.FinishAnimations();
        await server.DisposeAsync();

        game.OpenMenu("MenuSettings");
        game.Click("CloudSaveButton");
        game.WaitForMessage("SaveCloudFailed");
        game.Restart();
        Assert.Equal(555d, (double)game.Data.realMoney);

        // A login on a device with no account: the failure is told, and the button works again.
        using var other = new OnlineGame(server.BaseAddress);
        other.SendAccount(register: false, id, "pw");
        other.WaitForMessage(OnlineManager.RequestFailedTerm);
        var setting = other.Popups.popupObjects[(int)objectIndex.settingPopup].GetComponent<SettingPopup>();
        Assert.False(setting.isOnlineRequested);
    }

    [Fact]
    public void The_account_buttons_trade_places_and_only_a_press_in_the_chosen_mode_with_both_fields_sends()
    {
        // Nothing is expected to answer at this address, and no step below needs a reply: the test
        // looks only at the layout, the request flag and the log.
        using var game = new OnlineGame("http://127.0.0.1:9/game/");
        game.OpenMenu("MenuSettings");
        var setting = game.Popups.popupObjects[(int)objectIndex.settingPopup].GetComponent<SettingPopup>();
        float Y(string name) => game.Find(name).transform.LocalPosition.Y;
        float Scale(string name) => game.Find(name).transform.LocalScale.X;

        // The first press only brings this button to the front and opens the fields for typing;
        // the text between the buttons then recommends the other mode.
        game.Click("RegisterButton");
        Assert.Equal((SettingPopup.FrontButtonY, 1f), (Y("RegisterButton"), Scale("RegisterButton")));
        Assert.Equal((SettingPopup.BackButtonY, SettingPopup.BackButtonScale), (Y("LoginButton"), Scale("LoginButton")));
        Assert.Equal("recommendLogin", setting.orText.GetComponent<Kestrin.Engine.Localization.Localize>().Term);
        Assert.True(setting.idText.interactable);

        // Empty fields: nothing is sent.
        game.Click("RegisterButton");
        Assert.False(setting.isOnlineRequested);
        // Login in register mode only switches the layout.
        game.TypeInto("IdField", "someone");
        game.TypeInto("PasswordField", "secret");
        game.Click("LoginButton");
        Assert.False(setting.isOnlineRequested);
        Assert.True(setting.isLoginMode);
        Assert.Equal((SettingPopup.FrontButtonY, 1f), (Y("LoginButton"), Scale("LoginButton")));
        Assert.Equal("recommendRegister", setting.orText.GetComponent<Kestrin.Engine.Localization.Localize>().Term);
        // The password field shows only masks.
        Assert.Equal("******", game.TextOf("PasswordFieldText"));
        Assert.DoesNotContain(game.Runtime.Log.Recent, l => l.Contains("login?id="));
    }
}
