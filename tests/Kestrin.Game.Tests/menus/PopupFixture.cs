/*
 * Builds a small scene in which PopupManager can be tested without the real menus or the field.
 * The constructor clears the static state, loads a scene whose builder is Build, and steps twice,
 * after which Manager, Message and Store are set. Tests open and close popups through Manager,
 * advance time with the Host, and read the order of events from the journal that the recording
 * popups share. Dispose must run, because PopupManager.instance and the input lock outlive the
 * host.
 */
using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Input;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Tests.Menus;

/// <summary>A popup that writes down its hooks and its deactivation into a shared journal.</summary>
internal sealed class RecordingPopup : PopupObjectParent
{
    /// <summary>
    /// Assigned by Build after the component is added, so it is null for a moment; OnDisable allows
    /// for that.
    /// </summary>
    public List<string> journal;
    public int index;

    /// <summary><see cref="PopupManager.PopupActiveCount"/> as the last hook saw it.</summary>
    public int countAtHook = -1;

    /// <summary>
    /// Notes the open count as it stands while the hook runs, which shows whether the manager
    /// counts the popup before or after calling it.
    /// </summary>
    public override void PopupStart()
    {
        base.PopupStart();
        countAtHook = PopupManager.instance.PopupActiveCount();
        journal.Add($"start {index}");
    }

    /// <summary>
    /// Writes "close" when the manager starts closing the popup; the "hidden" entry from OnDisable
    /// follows when the object is deactivated.
    /// </summary>
    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        countAtHook = PopupManager.instance.PopupActiveCount();
        journal.Add($"close {index}");
    }

    protected override void OnDisable() => journal?.Add($"hidden {index}");
}

/// <summary>
/// A bare scene for the popup manager: plain recording popups at slots 0, 1 and 2, the real message popup at its slot,
/// a back panel and a "StoreCanvas" whose first child is the store (hidden).
/// </summary>
internal sealed class PopupFixture : IDisposable
{
    public readonly List<string> journal = new();

    public PopupFixture()
    {
        // Must come before the scene is built, since Build creates a new PopupManager and its
        // buttons go through PopupManager.instance.
        MenuScene.ResetProcessState();
        Host = new HeadlessHost();
        Host.Runtime.Scenes.Register(new SceneDefinition("PopupTest", (rt, _) => Build(rt)));
        Host.Runtime.Scenes.LoadScene("PopupTest");
        Host.Step(2);
    }

    private void Build(GameRuntime rt)
    {
        var canvas = rt.CreateObject("PopupCanvas");
        canvas.AddComponent<Canvas>();
        var back = rt.CreateObject("BackPanel", canvas.transform);
        back.transform.LocalScale = Vector3.Zero;

        // Indexed by the objectIndex value. Slots other than 0, 1, 2 and the message popup stay
        // null, so a test may open only those four.
        var popups = new GameObject[26];
        for (int i = 0; i < 3; i++)
        {
            var o = rt.CreateObject("Popup" + i, canvas.transform);
            var p = o.AddComponent<RecordingPopup>();
            p.journal = journal;
            p.index = i;
            o.transform.LocalScale = Vector3.Zero;
            o.SetActive(false);
            popups[i] = o;
        }
        // Popup 0 has a close button that Escape presses; 1 and 2 have none.
        var close = rt.CreateObject("Popup0CloseButton", popups[0].transform).AddComponent<Button>();
        // Looks the manager up at click time, because it is added to the canvas only at the end of
        // Build.
        close.onClick.AddListener(() => PopupManager.instance.HidePopup(0, true));
        EscapeButton.Mark(close);
        var message = rt.CreateObject("MessagePopup", canvas.transform);
        var text = rt.CreateObject("MessageText", message.transform);
        text.AddComponent<Text>();
        text.AddComponent<LocalizationParamsManager>();
        // Tests read the shown message from Localize.Term on this object, not from the drawn text.
        text.AddComponent<Localize>();
        Message = message.AddComponent<MessagePopup>();
        Message.myText = text.GetComponent<Text>();
        var ok = rt.CreateObject("MessageOKButton", message.transform).AddComponent<Button>();
        ok.onClick.AddListener(Message.HidePopup);
        // Both buttons are marked for Escape. On the quit question the press has to end up at
        // Cancel, which PopupManagerTests checks.
        Message.okButton = EscapeButton.Mark(ok).gameObject;
        var cancel = rt.CreateObject("MessageCancelButton", message.transform).AddComponent<Button>();
        cancel.onClick.AddListener(Message.CancelPopup);
        Message.cancelButton = EscapeButton.Mark(cancel).gameObject;
        message.SetActive(false);
        popups[(int)objectIndex.messagePopup] = message;

        var store = rt.CreateObject("StoreCanvas");
        store.AddComponent<Canvas>();
        Store = rt.CreateObject("StorePanel", store.transform);
        Store.AddComponent<StorePanel>();
        Store.SetActive(false);

        // Added last, when the back panel and the popups it is handed already exist.
        Manager = canvas.AddComponent<PopupManager>();
        Manager.backPanel = back;
        Manager.popupObjects = popups;
    }

    public HeadlessHost Host { get; }
    public PopupManager Manager { get; private set; }
    public MessagePopup Message { get; private set; }
    public GameObject Store { get; private set; }

    public GameObject Object(int index) => Manager.popupObjects[index];

    /// <summary>
    /// The panel is hidden by a zero scale and not by deactivation, so activeSelf would say nothing
    /// here.
    /// </summary>
    public bool BackPanelShown => Manager.backPanel.transform.LocalScale != Vector3.Zero;

    public void PressEscape()
    {
        Host.Runtime.Input.FeedKeyTap(KeyCode.Escape);
        // One frame may pass without a physics step, and the key is acted on in one.
        Host.Step(3);
    }

    /// <summary>Half a second and a frame: every animation started before has ended.</summary>
    public void WaitForAnimations() => Host.Step(31);

    /// <summary>
    /// The host goes first, so that objects torn down with it can still reach the statics; then
    /// these are cleared for the next test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        MenuScene.ResetProcessState();
    }
}
