using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>Shows the sub-heroes that take part in a dash, one after another, each with the text of its buff.</summary>
public class SubHeroesDirectionSystem : CompanionDirectionSystem
{
    public static SubHeroesDirectionSystem instance;

    /// <summary>Sub-hero kinds waiting to be shown, in order.</summary>
    public Queue<int> subHeroesQueue = new();

    /// <summary>The canvas that receives the pictures and texts.</summary>
    public GameObject targetHeroCanvas;

    public int heroDisplayCountMax = 8;

    /// <summary>Pictures shown by the running (or last) sequence.</summary>
    public int heroDisplayCount;

    /// <summary>The pictures rise from below the screen and stop here.</summary>
    public SubHeroesDirectionSystem() { displayYPosition = 820f; }

    protected override Queue<int> WaitingQueue => subHeroesQueue;
    protected override int DisplayCountMax => heroDisplayCountMax;
    protected override float SecondsBetween => 1f;
    protected override int DisplayCount { get => heroDisplayCount; set => heroDisplayCount = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a sub-hero; one added while showing is shown in the same sequence.</summary>
    public void AddHero(int heroId) => subHeroesQueue.Enqueue(heroId);

    public void AddHeroWithStart(int heroId)
    {
        AddHero(heroId);
        StartDirecttion();
    }

    protected override void ShowPicture(int h)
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

    protected override void ShowText(int h)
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
}
