using System.Collections;
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>Shows the sub-heroes that take part in a dash, one after another, each with the text of its buff.</summary>
public class SubHeroesDirectionSystem : Component
{
    /// <summary>Width of the screen in pixels: the pictures share it.</summary>
    public const float ScreenWidth = 1080f;

    public static SubHeroesDirectionSystem instance;

    /// <summary>Sub-hero kinds waiting to be shown, in order.</summary>
    public Queue<int> subHeroesQueue = new();

    /// <summary>The running display sequence; null when idle.</summary>
    public Coroutine directionSequence;

    /// <summary>Screen x of the next picture.</summary>
    public float currentDisplayX;

    /// <summary>Spacing of the pictures.</summary>
    public float displayXMargin;

    /// <summary>The canvas that receives the pictures and texts.</summary>
    public GameObject targetHeroCanvas;

    /// <summary>Full-width darkening image behind the pictures.</summary>
    public Image gradientPanel;

    /// <summary>Screen y where the pictures stop.</summary>
    public float displayYPosition = 820f;

    public int heroDisplayCountMax = 8;

    /// <summary>Pictures shown by the running (or last) sequence.</summary>
    public int heroDisplayCount;

    private bool _showing;

    protected override void Awake() => instance = this;

    protected override void OnDisable()
    {
        // A sequence stops with its component; the next dash must be able to start a new one.
        _showing = false;
        directionSequence = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True while the display sequence runs.</summary>
    public bool IsShowing => _showing;

    /// <summary>Queues a sub-hero; one added while showing is shown in the same sequence.</summary>
    public void AddHero(int heroId) => subHeroesQueue.Enqueue(heroId);

    public void AddHeroWithStart(int heroId)
    {
        AddHero(heroId);
        StartDirecttion();
    }

    /// <summary>Starts showing the queue, unless a sequence runs already or nothing is queued.</summary>
    public void StartDirecttion()
    {
        if (_showing || subHeroesQueue.Count == 0 || !isActiveAndEnabled) return;
        int n = Math.Min(subHeroesQueue.Count, heroDisplayCountMax);
        displayXMargin = currentDisplayX = ScreenWidth / (n + 1);
        heroDisplayCount = 0;
        _showing = true;
        var sequence = StartCoroutine(Direction(n));
        directionSequence = _showing ? sequence : null;
    }

    private IEnumerator Direction(int n)
    {
        var between = new WaitForSeconds(1f / n);
        FadePanel(1f, Ease.OutQuart);
        while (subHeroesQueue.Count > 0)
        {
            int h = subHeroesQueue.Dequeue();
            ShowPicture(h);
            currentDisplayX += displayXMargin;
            // Half a pixel of slack: the spacing summed n + 1 times may fall a hair short of the screen width.
            if (currentDisplayX >= ScreenWidth - 0.5f) currentDisplayX = displayXMargin;
            ShowText(h);
            EffectSoundManager.instance?.PlaySoundBuff();
            heroDisplayCount++;
            yield return between;
        }
        FadePanel(0f, Ease.InQuart);
        _showing = false;
        directionSequence = null;
    }

    private void ShowPicture(int h)
    {
        var bone = ObjectPooler.instance?.Instantiate("heroBoneObject");
        if (bone == null) return;
        var t = bone.transform;
        if (targetHeroCanvas != null) t.SetParent(targetHeroCanvas.transform, false);
        t.LocalPosition = new Vector3(0f, -1260f, 0f);
        t.LocalScale = new Vector3(2f, 2f, 1f);
        t.MoveLocalTo(new Vector3(currentDisplayX - ScreenWidth / 2f, displayYPosition - 960f, 0f), 0.5f, Ease.OutQuart);
        var script = bone.GetComponent<SubHeroBoneScript>();
        if (script == null) return;
        script.SetModel(h);
        script.StartExit();
    }

    private void ShowText(int h)
    {
        var text = ObjectPooler.instance?.Instantiate("subHeroEffectText");
        if (text == null) return;
        var t = text.transform;
        if (targetHeroCanvas != null) t.SetParent(targetHeroCanvas.transform, false);
        t.LocalPosition = new Vector3(0f, -560f, 0f);
        t.LocalScale = Vector3.One;
        text.GetComponent<SubHeroBuffTextScript>()?.SetTextId(h);
        t.MoveLocalYTo(-360f, 1f, Ease.OutQuart);
    }

    private void FadePanel(float alpha, Ease ease)
    {
        if (gradientPanel == null) return;
        gradientPanel.KillTweens();
        gradientPanel.ColorTo(new Color(1f, 1f, 1f, alpha), 0.5f, ease);
    }
}
