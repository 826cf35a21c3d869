using System.Text.Json;
using Kestrin.Game.Save;

namespace Kestrin.Game.Realtime;

/// <summary>The realtime client's boss-server connection: matching, the raid's messages and attacks.</summary>
public sealed partial class KestrinClient
{
    // ---------- boss server ----------

    private void OpenBossConnection(RealtimeServerEntry entry)
    {
        TCPClient old = modeClient;
        if (old != null)
        {
            old.Disconnect();
            modeClient = null;
        }
        var boss = new TCPClient(entry.host, entry.port, null, _log);
        // A replaced connection may deliver for up to one poll more; its messages are no longer ours.
        boss.OnPacketReceived = text => { if (modeClient == boss) BossServerGetMessages(text); };
        boss.OnInitialized.Add(BossServerInit);
        modeChannel = null;
        bossRejectDue = null;
        _raidStarting = false;
        modeClient = boss;
        boss.Connect();
    }

    /// <summary>On the boss connection's opening: asks to join a room of the chosen boss.</summary>
    public void BossServerInit()
    {
        string id = OwnId, ticket = _bossTicket, target = targetBossName;
        SendOn(modeClient, RealtimeJson.Message("con", w =>
        {
            w.WriteString("target", target);
            w.WriteString("userId", id);
            w.WriteString("ticket", ticket);
        }));
    }

    /// <summary>The boss connection's handler (receive thread).</summary>
    public void BossServerGetMessages(string text)
    {
        if (!RealtimeJson.TryParse(text, out JsonDocument doc, out string type)) return;
        using (doc)
        {
            JsonElement root = doc.RootElement;
            IOnlineRaidHooks hooks = raidHooks;
            switch (type)
            {
                case "conReject":
                    bossRejectDue = RealtimeJson.Text(root, "due") ?? "";
                    _log?.Log("The boss server refused the raid: " + bossRejectDue);
                    break;
                case "selectCh":
                    modeChannel = JoinChannel(modeClient, "con2", root);
                    break;
                case "userList":
                {
                    ChannelData room = modeChannel;
                    if (room == null || RealtimeJson.Raw(root, "rId") != room.roomId) return;
                    room.otherUsers = RealtimeJson.Strings(root, "ids");
                    isBossHost = RealtimeJson.Text(root, "isHost") == "true";
                    break;
                }
                case "gameStart":
                {
                    ChannelData room = modeChannel;
                    if (room == null || RealtimeJson.Raw(root, "rId") != room.roomId) return;
                    isBossStart = true;
                    SendMyData(room);
                    break;
                }
                case "playerData":
                    SettingPlayerSlots(root, hooks);
                    SendOn(modeClient, RealtimeJson.Message("ready", w => w.WriteString("ch", modeChannel?.channelIndex)));
                    break;
                case "gameStart2":
                    if (hooks != null) hooks.bossHp = RealtimeJson.Double(root, "bossHp");
                    lock (attackFunctionQueue) _ownHitsCounted = 0;
                    _raidStarting = true;
                    PostToMainThread(() => raidHooks?.HidePopupAll());
                    PostToMainThread(() => raidHooks?.InitGame());
                    PostToMainThread(() =>
                    {
                        raidHooks?.InitHp();
                        _raidStarting = false;
                    });
                    break;
                case "attack":
                {
                    if (hooks == null || !(hooks.isInGame || _raidStarting)) return;
                    string attacker = RealtimeJson.Text(root, "id");
                    if (attacker == null) return;
                    double hp = RealtimeJson.Double(root, "bossHp");
                    if (double.IsNaN(hp)) return;
                    if (attacker == OwnId)
                    {
                        // Our own hit is already in the air; the server's count of it keeps the boss's hit points with the server's.
                        lock (attackFunctionQueue)
                        {
                            _ownHitsCounted++;
                            _ownHitLeftHp = hp;
                        }
                        return;
                    }
                    // Hit points are absolute, so a later attack of the same player replaces an undrawn one.
                    lock (attackFunctionQueue) attackFunctionQueue[attacker] = hp;
                    break;
                }
                case "leftTime":
                {
                    string time = RealtimeJson.Text(root, "time");
                    if (hooks != null) hooks.leftTime = time;
                    PostToMainThread(() => raidHooks?.SetTime());
                    if (RealtimeJson.Text(root, "skil") == "true") PostToMainThread(StartBossSkill);
                    if (time == "0") PostToMainThread(_endLost ??= () => EndRaid(won: false));
                    break;
                }
                case "youWin":
                    PostToMainThread(_endWon ??= () => EndRaid(won: true));
                    break;
                case "youLose":
                    PostToMainThread(_endLost ??= () => EndRaid(won: false));
                    break;
            }
        }
    }

    private void SendMyData(ChannelData room)
    {
        MainSave save = SaveManager.PlayerData;
        string id = OwnId;
        int level = save != null ? save.swordLevel : 1;
        int skin = save != null ? save.swordSkin : -1;
        string data = RealtimeJson.Message(null, w =>
        {
            w.WriteString("id", id);
            w.WriteNumber("myLv", level);
            w.WriteNumber("mySkin", skin);
        });
        SendOn(modeClient, RealtimeJson.Message("myData", w =>
        {
            w.WriteString("data", EncodeBase64(data));
            w.WriteString("ch", room.channelIndex);
        }));
    }

    /// <summary>Slot 0 is this player, the other players take the next slots in the order received, then bots fill the rest.</summary>
    private void SettingPlayerSlots(JsonElement root, IOnlineRaidHooks hooks)
    {
        if (hooks == null) return;
        MainSave save = SaveManager.PlayerData;
        string ownId = OwnId;
        hooks.SettingPlayerData(0, save != null ? save.swordSkin : -1, save != null ? save.swordLevel : 1, ownId);
        int slot = 1;
        if (root.TryGetProperty("data", out JsonElement players))
        {
            foreach (JsonElement p in RealtimeJson.Objects(players))
            {
                if (slot > 2) break;
                string id = RealtimeJson.Text(p, "id");
                if (id == ownId) continue;
                hooks.SettingPlayerData(slot++, RealtimeJson.Int(p, "mySkin", -1), RealtimeJson.Int(p, "myLv", 1), id);
            }
        }
        if (root.TryGetProperty("botData", out JsonElement bots))
        {
            foreach (JsonElement b in RealtimeJson.Objects(bots))
            {
                if (slot > 2) break;
                int skin;
                lock (_botSkins) skin = _botSkins.Next(0, 500);
                hooks.SettingPlayerData(slot++, skin, RealtimeJson.Int(b, "level", 1), RealtimeJson.Text(b, "id"));
            }
        }
    }

    /// <summary>
    /// The server's end of the raid, on the main thread: queued behind the start steps, so an end that arrives with the start
    /// (a quick win, a slow frame) still finds the scene in the game; after a local end or outside a raid it does nothing.
    /// </summary>
    private void EndRaid(bool won)
    {
        IOnlineRaidHooks hooks = raidHooks;
        if (hooks == null || !hooks.isInGame) return;
        hooks.canGetMouseInput = false;
        hooks.isInGame = false;
        modeClient?.Disconnect();
        if (won) CallWinAnimation();
        else CallLoseAnimation();
    }
}
