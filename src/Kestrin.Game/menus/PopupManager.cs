using System.Numerics;
using Kestrin.Engine.Input;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Game.Field;

namespace Kestrin.Game.Menus;

/// <summary>
/// Opens and closes the scene's popups by index with a grow/shrink animation, keeps their open flags, dims the field
/// behind them while any is open, hands each opened popup its arguments, and turns Escape into the quit question.
/// </summary>
public class PopupManager : Component
{
    /// <summary>Seconds of the grow and shrink animations.</summary>
    public const float AnimationSeconds = 0.5f;

    /// <summary>The scene's manager; the last one created wins.</summary>
    public static PopupManager instance;

    /// <summary>The popup index the current open or close works on.</summary>
    public int targetIndex = -1;

    /// <summary>Indexes whose shrink animation is running, in the order the closes began.</summary>
    public Queue<int> destroyTargetIndex = new();

    /// <summary>Arguments of the most recent open (may be null).</summary>
    public string[] arguments;

    /// <summary>The scene's popup objects; the position in the array is the popup index.</summary>
    public GameObject[] popupObjects = Array.Empty<GameObject>();

    /// <summary>True while the popup at that index counts as open.</summary>
    public bool[] isPopupObjectsAreOpened = Array.Empty<bool>();

    /// <summary>The shared dim background behind open popups.</summary>
    public GameObject backPanel;

    /// <summary>The slot of the message popup that asks whether to quit (the boss scenes keep theirs in another slot).</summary>
    public int quitQuestionIndex = (int)objectIndex.messagePopup;

    public PopUpDelegate PauseEvent;
    public PopUpDelegate ResumeEvent;

    /// <summary>Indexes opened with a pause that are still open.</summary>
    public List<int> pauseTargetList = new();

    /// <summary>Auto-cancel opens, newest on top: popup index → the animation flag it was opened with.</summary>
    public Stack<Dictionary<int, bool>> popupStack = new();

    public Dictionary<int, bool> tempDictionary = new();

    // Open popups in the order they were opened: the last is the topmost, the one Escape answers.
    private readonly List<int> _openOrder = new();

    // One completion for every close animation: it deactivates the oldest closing popup.
    private Action _closeCompleted;

    protected override void Awake()
    {
        instance = this;
        _closeCompleted = OnCloseAnimationCompleted;
        EnsureFlags();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The scene may hand over its popup array after creating the manager: the flags follow its length.
    private void EnsureFlags()
    {
        popupObjects ??= Array.Empty<GameObject>();
        if (isPopupObjectsAreOpened == null || isPopupObjectsAreOpened.Length != popupObjects.Length)
        {
            var flags = new bool[popupObjects.Length];
            if (isPopupObjectsAreOpened != null) Array.Copy(isPopupObjectsAreOpened, flags, Math.Min(flags.Length, isPopupObjectsAreOpened.Length));
            isPopupObjectsAreOpened = flags;
        }
    }

    // ---------- opening ----------

    /// <summary>Opens a main-scene popup.</summary>
    public void Popup(objectIndex index, string[] _arguments, bool autoDirection) => Popup((int)index, _arguments, autoDirection);

    /// <summary>Opens the popup at an index with its arguments, growing it from its current scale when animated.</summary>
    public void Popup(int index, string[] _arguments, bool autoDirection)
    {
        EnsureFlags();
        var target = popupObjects[index];
        if (target == null)
        {
            // A screen of a later version of the game: nothing to show, and nothing may count as open.
            Runtime.Log.LogWarning($"Popup {index} has no screen in this scene; nothing opened.");
            return;
        }
        SetBackPanel(true);
        targetIndex = index;
        arguments = _arguments;
        target.SetActive(true);
        // The newest popup lies over every other one, so a message opened over a screen is seen and tapped.
        target.transform.SetAsLastSibling();
        if (autoDirection) target.transform.ScaleTo(Vector3.One, AnimationSeconds, Ease.OutQuart);
        else target.transform.LocalScale = Vector3.One;
        CallPopupStart(target);
        isPopupObjectsAreOpened[index] = true;
        _openOrder.Remove(index);
        _openOrder.Add(index);
        PlaceBackPanelUnderTop();
    }

    public void PopupWithAutoCancel(objectIndex index, string[] _arguments, bool autoDirection) => PopupWithAutoCancel((int)index, _arguments, autoDirection);

    /// <summary>Opens a popup that the Escape key closes again.</summary>
    public void PopupWithAutoCancel(int index, string[] _arguments, bool autoDirection)
    {
        targetIndex = index;
        PushAutoCancel(index, autoDirection);
        Popup(index, _arguments, autoDirection);
    }

    public void PopupWithPause(objectIndex index, string[] _arguments, bool autoDirection) => PopupWithPause((int)index, _arguments, autoDirection);

    /// <summary>Opens a popup that pauses the game until the last such popup closes.</summary>
    public void PopupWithPause(int index, string[] _arguments, bool autoDirection)
    {
        PauseEvent?.Invoke();
        pauseTargetList.Add(index);
        Popup(index, _arguments, autoDirection);
    }

    public void PopupWithPauseAndAutoCancel(objectIndex index, string[] _arguments, bool autoDirection) => PopupWithPauseAndAutoCancel((int)index, _arguments, autoDirection);

    /// <summary>Opens a pausing popup that the Escape key closes again.</summary>
    public void PopupWithPauseAndAutoCancel(int index, string[] _arguments, bool autoDirection)
    {
        targetIndex = index;
        PushAutoCancel(index, autoDirection);
        PopupWithPause(index, _arguments, autoDirection);
    }

    private void PushAutoCancel(int index, bool autoDirection)
    {
        tempDictionary = new Dictionary<int, bool> { [index] = autoDirection };
        popupStack.Push(tempDictionary);
    }

    // ---------- closing ----------

    /// <summary>Closes a main-scene popup.</summary>
    public void HidePopup(objectIndex index, bool autoDirection) => HidePopup((int)index, autoDirection);

    /// <summary>Closes the popup at an index.</summary>
    public void HidePopup(int index, bool autoDirection)
    {
        targetIndex = index;
        HidePopup(autoDirection);
    }

    /// <summary>Closes the popup at <see cref="targetIndex"/>; animated, it is deactivated when its shrink ends unless reopened meanwhile.</summary>
    public void HidePopup(bool autoDirection)
    {
        EnsureFlags();
        int i = targetIndex;
        if (pauseTargetList.Count > 0)
        {
            pauseTargetList.Remove(i);
            if (pauseTargetList.Count == 0) ResumeEvent?.Invoke();
        }
        isPopupObjectsAreOpened[i] = false;
        _openOrder.Remove(i);
        var target = popupObjects[i];
        if (target != null) CallPopupDestroy(target);
        if (PopupActiveCount() == 0) SetBackPanel(false);
        else PlaceBackPanelUnderTop();
        if (autoDirection && target != null) StartCloseAnimation(i, target);
    }

    /// <summary>Closes every open popup at once, in index order.</summary>
    public void HidePopupAll()
    {
        EnsureFlags();
        for (int i = 0; i < isPopupObjectsAreOpened.Length; i++)
        {
            if (!isPopupObjectsAreOpened[i]) continue;
            var target = popupObjects[i];
            if (target != null)
            {
                // Here the popup's close hook runs while it still counts as open.
                var shrink = target.transform.ScaleTo(Vector3.Zero, AnimationSeconds, Ease.OutQuart);
                CallPopupDestroy(target);
                destroyTargetIndex.Enqueue(i);
                shrink.OnComplete(_closeCompleted);
            }
            isPopupObjectsAreOpened[i] = false;
        }
        _openOrder.Clear();
        SetBackPanel(false);
        if (pauseTargetList.Count > 0)
        {
            pauseTargetList.Clear();
            ResumeEvent?.Invoke();
        }
    }

    private void StartCloseAnimation(int index, GameObject target)
    {
        var shrink = target.transform.ScaleTo(Vector3.Zero, AnimationSeconds, Ease.OutQuart);
        destroyTargetIndex.Enqueue(index);
        shrink.OnComplete(_closeCompleted);
    }

    // Every shrink lasts the same time, so completions come in the order the closes began.
    private void OnCloseAnimationCompleted()
    {
        if (destroyTargetIndex.Count == 0) return;
        int index = destroyTargetIndex.Dequeue();
        if (index < 0 || index >= popupObjects.Length || index >= isPopupObjectsAreOpened.Length) return;
        var target = popupObjects[index];
        if (target != null && !isPopupObjectsAreOpened[index] && IsAlive(target)) target.SetActive(false);
    }

    // ---------- pause ----------

    public void PauseGame() => PauseEvent?.Invoke();

    public void ResumeGame() => ResumeEvent?.Invoke();

    // ---------- hooks and counts ----------

    /// <summary>Runs the popup's start hook, if the object is a popup.</summary>
    public void CallPopupStart(GameObject popup) => popup?.GetComponent<PopupObjectParent>()?.PopupStart();

    /// <summary>Runs the popup's close hook, if the object is a popup.</summary>
    public void CallPopupDestroy(GameObject popup) => popup?.GetComponent<PopupObjectParent>()?.PopupDestoryed();

    /// <summary>Number of popups that count as open.</summary>
    public int PopupActiveCount()
    {
        int count = 0;
        var flags = isPopupObjectsAreOpened;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) count++;
        return count;
    }

    /// <summary>True while the popup at that index counts as open.</summary>
    public bool IsOpen(objectIndex index) => IsOpen((int)index);

    public bool IsOpen(int index) => index >= 0 && index < isPopupObjectsAreOpened.Length && isPopupObjectsAreOpened[index];

    // The shade lies just under the topmost popup, so a message or a countdown over a screen dims that screen too
    // instead of sitting undimmed beside it.
    private void PlaceBackPanelUnderTop()
    {
        int top = TopmostOpen();
        if (backPanel == null || top < 0) return;
        var popup = popupObjects[top];
        var shade = backPanel.transform;
        if (popup == null || popup.transform.Parent != shade.Parent) return;
        int at = popup.transform.GetSiblingIndex(), own = shade.GetSiblingIndex();
        shade.SetSiblingIndex(own < at ? at - 1 : at);
    }

    private void SetBackPanel(bool shown)
    {
        if (backPanel != null) backPanel.transform.LocalScale = shown ? new Vector3(1, 1, 0) : Vector3.Zero;
    }

    // ---------- the Escape key ----------

    // On the desktop Escape is the back key: it answers the topmost popup first (its close or cancel button, or the
    // screen's own Escape close), then the store, and only with nothing open asks whether to quit; that question
    // pauses the run, and Escape on it is its Cancel.
    protected override void FixedUpdate()
    {
        if (!Runtime.Input.GetKeyDown(KeyCode.Escape)) return;
        int top = TopmostOpen();
        if (top >= 0)
        {
            if (TakeAutoCancel(top, out bool animated)) { targetIndex = top; HidePopup(animated); }
            else EscapeButton.Find(popupObjects[top])?.onClick.Invoke();
            return;
        }
        // Nothing is open: entries of screens closed by their own buttons are stale.
        popupStack.Clear();
        if (StoreShown(out var store)) { store?.Close(); return; }
        if (CloseMenus()) return;
        if (quitQuestionIndex >= 0 && quitQuestionIndex < popupObjects.Length) PopupWithPause(quitQuestionIndex, new[] { "QuitMessage", "Quit" }, true);
    }

    /// <summary>The open popup opened last, or -1 when none is open.</summary>
    public int TopmostOpen()
    {
        for (int k = _openOrder.Count - 1; k >= 0; k--)
            if (IsOpen(_openOrder[k])) return _openOrder[k];
        return -1;
    }

    // Takes the popup's entry off the auto-cancel stack, wherever it lies, with the animation it was opened with.
    private bool TakeAutoCancel(int index, out bool animated)
    {
        animated = true;
        if (popupStack.Count == 0) return false;
        bool found = false;
        var kept = new Stack<Dictionary<int, bool>>();
        while (popupStack.Count > 0)
        {
            var entry = popupStack.Pop();
            if (!found && entry.TryGetValue(index, out animated)) { found = true; tempDictionary = entry; continue; }
            kept.Push(entry);
        }
        while (kept.Count > 0) popupStack.Push(kept.Pop());
        return found;
    }

    // The upgrade show, the bottom bar's open group of buttons and the slid-out side menu are closed by Escape like a
    // popup, rather than leaving them open under the quit question.
    private bool CloseMenus()
    {
        // The sword upgrade show ends as a tap would end it.
        var camera = CameraManager.instance;
        if (camera != null && IsAlive(camera) && camera.isUpgradeDirectionOn) { camera.FinishUpgradeShow(); return true; }
        var bar = Runtime.Scenes.Find("MenuBar")?.GetComponent<MenuBarScript>();
        if (bar != null && bar.openGroup >= 0) { bar.CloseGroup(); return true; }
        var side = Runtime.Scenes.Find("SideMenuButton")?.GetComponent<ButtonOpenPopup>();
        if (side != null && side.isOpen) { side.ButtonClicked(); return true; }
        return false;
    }

    // The store covers the field with its own first child; while it is shown, Escape closes it instead of asking to quit.
    private bool StoreShown(out StorePanel panel)
    {
        var cover = StorePanel.ShownCover(Runtime.Scenes.Find("StoreCanvas"));
        panel = cover?.GetComponent<StorePanel>();
        return cover != null;
    }
}
