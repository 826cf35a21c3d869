using System.Collections;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Raid;

/// <summary>
/// The matching popup: asks the load balancer for a boss server, counts the waiting seconds up to 60, locks its
/// cancel button once the room starts, and says so when no server answers.
/// </summary>
public class BossMatchingPopup : PopupObjectParent
{
    /// <summary>Seconds without a boss connection after which the popup says that no server answers.</summary>
    public const int NoServerSeconds = 10;

    public int waitingSecond = 1;

    /// <summary>The waiting text, with the parameter "second".</summary>
    public Text targetText;

    public Button cancelButton;

    /// <summary>The realtime client the composition root made; the process-wide one when none was handed over.</summary>
    public KestrinClient realtimeClient;

    private KestrinClient Client => realtimeClient != null && IsAlive(realtimeClient) ? realtimeClient : KestrinClient.instance;

    /// <summary>True while the popup says that no raid server answers.</summary>
    public bool noServer;

    private Coroutine _counting;
    private static readonly WaitForSeconds OneSecond = new(1f);

    public override void PopupStart()
    {
        base.PopupStart();
        AttackSystem.canGetMouseInput = false;
        waitingSecond = 1;
        ShowSecond();
        SetNoServer(false);
        if (cancelButton != null) cancelButton.interactable = true;
        var client = Client;
        if (client != null)
        {
            client.bossRejectDue = null;
            KestrinClient.isBossStart = false;
            client.ConnectedToLoadBalanceForBoss();
        }
        _counting?.Stop();
        _counting = StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        while (waitingSecond < 60)
        {
            yield return OneSecond;
            waitingSecond += 1;
            ShowSecond();
        }
        _counting = null;
    }

    private void ShowSecond() => targetText?.GetComponent<LocalizationParamsManager>()?.SetParameterValue("second", waitingSecond.ToString(), false);

    protected override void Update()
    {
        if (KestrinClient.isBossStart)
        {
            if (cancelButton != null) cancelButton.interactable = false;
            KestrinClient.isBossStart = false;
        }
        if (!noServer && NoServerNow()) SetNoServer(true);
    }

    // No client, no load balancer, a refusal, or no boss connection after a while: nothing will start this raid.
    private bool NoServerNow()
    {
        var client = Client;
        if (client == null) return true;
        if (!string.IsNullOrEmpty(client.bossRejectDue)) return true;
        if (client.client == null || !client.client.IsOpen) return waitingSecond >= 3;
        return waitingSecond >= NoServerSeconds && (client.modeClient == null || !client.modeClient.IsOpen);
    }

    private void SetNoServer(bool value)
    {
        noServer = value;
        targetText?.GetComponent<Localize>()?.SetTerm(value ? "MatchingNoServer" : "MatchingWaiting");
    }

    /// <summary>The cancel button: the boss connection closes on the next frame and the popup goes.</summary>
    public void HidePopup()
    {
        if (cancelButton != null && !cancelButton.interactable) return;
        Client?.CancelBossServerConnect();
        PopupManager.instance?.HidePopup((int)bossSceneIndex.bossMatchingPopup, true);
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        OnlineBossSelectButton.isSelected = false;
        AttackSystem.canGetMouseInput = true;
        _counting?.Stop();
        _counting = null;
    }
}
