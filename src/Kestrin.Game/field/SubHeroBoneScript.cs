using System.Collections;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>The picture of one companion shown during a dash; it leaves downwards by itself and goes back to the pool.</summary>
public class SubHeroBoneScript : Component
{
    private static readonly WaitForSeconds StayOnScreen = new(1f);
    private static readonly WaitForSeconds LeaveTime = new(0.5f);

    /// <summary>Where the pictures of this kind of companion are ("SubHeroes/" or "Pets/").</summary>
    public string modelPathPrefix = "SubHeroes/";

    /// <summary>The picture element; the one on this object when unset.</summary>
    public Image image;

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>Shows the companion's picture; a missing picture leaves the element blank.</summary>
    public void SetModel(int heroId)
    {
        if (image == null) return;
        var sprite = Runtime.Resources.Load<Sprite>(modelPathPrefix + heroId);
        image.sprite = sprite;
        image.enabled = sprite != null;
    }

    /// <summary>Starts the exit: a second on screen, half a second sliding down to world height −1300, then back to the pool.</summary>
    public void StartExit() => StartCoroutine(Exit());

    private IEnumerator Exit()
    {
        yield return StayOnScreen;
        transform.MoveYTo(-1300f, 0.5f, Ease.InQuart);
        yield return LeaveTime;
        transform.KillTweens();
        ReturnToPool(gameObject);
    }

    /// <summary>Gives a pooled display object back; one the pool did not hand out is destroyed instead.</summary>
    internal static void ReturnToPool(GameObject target)
    {
        var pool = ObjectPooler.instance;
        if (pool == null || !pool.ReturnToPool(target)) target.Runtime.Destroy(target);
    }
}
