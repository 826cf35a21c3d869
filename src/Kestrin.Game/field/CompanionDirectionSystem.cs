using System.Collections;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Field;

/// <summary>
/// The display sequence both companion queues share: the panel fades in, each queued companion's picture and text
/// appear at the next spacing with a buff sound, and the panel fades out when the queue is empty. Sub-heroes and pets
/// differ only in where their pictures enter, how long they wait between them and which pool copies they use.
/// </summary>
public abstract class CompanionDirectionSystem : Component
{
    /// <summary>Width of the screen in pixels: the pictures share it.</summary>
    public const float ScreenWidth = 1080f;

    /// <summary>The running display sequence; null when idle.</summary>
    public Coroutine directionSequence;

    /// <summary>Screen x of the next picture.</summary>
    public float currentDisplayX;

    /// <summary>Spacing of the pictures.</summary>
    public float displayXMargin;

    /// <summary>Full-width darkening image behind the pictures.</summary>
    public Image gradientPanel;

    /// <summary>Screen y of the pictures.</summary>
    public float displayYPosition;

    private bool _showing;

    /// <summary>True while the display sequence runs.</summary>
    public bool IsShowing => _showing;

    /// <summary>The companion numbers waiting to be shown.</summary>
    protected abstract Queue<int> WaitingQueue { get; }

    /// <summary>At most this many companions decide the spacing.</summary>
    protected abstract int DisplayCountMax { get; }

    /// <summary>Seconds between two companions when one is shown (divided by the count shown).</summary>
    protected abstract float SecondsBetween { get; }

    /// <summary>Counts the companions the running (or last) sequence showed.</summary>
    protected abstract int DisplayCount { get; set; }

    protected abstract void ShowPicture(int companion);
    protected abstract void ShowText(int companion);

    protected override void OnDisable()
    {
        // A sequence stops with its component; the next dash must be able to start a new one.
        _showing = false;
        directionSequence = null;
    }

    /// <summary>Starts showing the queue, unless a sequence runs already or nothing is queued.</summary>
    public void StartDirecttion()
    {
        var queue = WaitingQueue;
        if (_showing || queue.Count == 0 || !isActiveAndEnabled) return;
        int n = Math.Min(queue.Count, DisplayCountMax);
        displayXMargin = currentDisplayX = ScreenWidth / (n + 1);
        DisplayCount = 0;
        _showing = true;
        var sequence = StartCoroutine(Direction(n));
        directionSequence = _showing ? sequence : null;
    }

    private IEnumerator Direction(int n)
    {
        var between = new WaitForSeconds(SecondsBetween / n);
        FadePanel(1f, Ease.OutQuart);
        var queue = WaitingQueue;
        while (queue.Count > 0)
        {
            int companion = queue.Dequeue();
            ShowPicture(companion);
            currentDisplayX += displayXMargin;
            // Half a pixel of slack: the spacing summed n + 1 times may fall a hair short of the screen width.
            if (currentDisplayX >= ScreenWidth - 0.5f) currentDisplayX = displayXMargin;
            ShowText(companion);
            EffectSoundManager.instance?.PlaySoundBuff();
            DisplayCount++;
            yield return between;
        }
        FadePanel(0f, Ease.InQuart);
        _showing = false;
        directionSequence = null;
    }

    private void FadePanel(float alpha, Ease ease)
    {
        if (gradientPanel == null) return;
        gradientPanel.KillTweens();
        gradientPanel.ColorTo(new Color(1f, 1f, 1f, alpha), 0.5f, ease);
    }
}
