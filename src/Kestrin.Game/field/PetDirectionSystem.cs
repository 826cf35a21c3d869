using System.Collections;
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>Shows the pets whose effect takes part in a dash, one after another in the middle of the screen.</summary>
public class PetDirectionSystem : Component
{
    public static PetDirectionSystem instance;

    /// <summary>Pet numbers waiting to be shown, in order.</summary>
    public Queue<int> petQueue = new();

    /// <summary>The running display sequence; null when idle.</summary>
    public Coroutine directionSequence;

    public float currentDisplayX;
    public float displayXMargin;

    /// <summary>The canvas that receives the pictures and texts.</summary>
    public GameObject targetCanvas;

    /// <summary>Full-width darkening image behind the pictures.</summary>
    public Image gradientPanel;

    /// <summary>Screen y of the pictures; their texts sit 200 pixels above.</summary>
    public float displayYPosition = 1150f;

    public int petDisplayCountMax = 8;

    /// <summary>Pictures shown by the running (or last) sequence.</summary>
    public int petDisplayCount;

    private bool _showing;

    protected override void Awake() => instance = this;

    protected override void OnDisable()
    {
        _showing = false;
        directionSequence = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True while the display sequence runs.</summary>
    public bool IsShowing => _showing;

    /// <summary>Queues a pet; one added while showing is shown in the same sequence.</summary>
    public void AddPet(int petId) => petQueue.Enqueue(petId);

    public void AddPetWithStart(int petId)
    {
        AddPet(petId);
        StartDirecttion();
    }

    /// <summary>Starts showing the queue, unless a sequence runs already or nothing is queued.</summary>
    public void StartDirecttion()
    {
        if (_showing || petQueue.Count == 0 || !isActiveAndEnabled) return;
        int n = Math.Min(petQueue.Count, petDisplayCountMax);
        displayXMargin = currentDisplayX = SubHeroesDirectionSystem.ScreenWidth / (n + 1);
        petDisplayCount = 0;
        _showing = true;
        var sequence = StartCoroutine(Direction(n));
        directionSequence = _showing ? sequence : null;
    }

    private IEnumerator Direction(int n)
    {
        var between = new WaitForSeconds(0.5f / n);
        FadePanel(1f, Ease.OutQuart);
        while (petQueue.Count > 0)
        {
            int p = petQueue.Dequeue();
            ShowPicture(p);
            currentDisplayX += displayXMargin;
            if (currentDisplayX >= SubHeroesDirectionSystem.ScreenWidth - 0.5f) currentDisplayX = displayXMargin;
            ShowText(p);
            EffectSoundManager.instance?.PlaySoundBuff();
            petDisplayCount++;
            yield return between;
        }
        FadePanel(0f, Ease.InQuart);
        _showing = false;
        directionSequence = null;
    }

    private void ShowPicture(int p)
    {
        var bone = ObjectPooler.instance?.Instantiate("petBoneObject");
        if (bone == null) return;
        var t = bone.transform;
        if (targetCanvas != null) t.SetParent(targetCanvas.transform, false);
        t.Position = new Vector3(SubHeroesDirectionSystem.ScreenWidth / 2f, displayYPosition, 0f);
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.5f, Ease.OutBack);
        var script = bone.GetComponent<SubHeroBoneScript>();
        if (script == null) return;
        script.SetModel(p);
        script.StartExit();
    }

    private void ShowText(int p)
    {
        var text = ObjectPooler.instance?.Instantiate("petEffectText");
        if (text == null) return;
        var t = text.transform;
        if (targetCanvas != null) t.SetParent(targetCanvas.transform, false);
        t.Position = new Vector3(SubHeroesDirectionSystem.ScreenWidth / 2f, displayYPosition + 200f, 0f);
        t.LocalScale = Vector3.Zero;
        text.GetComponent<PetBuffTextScript>()?.SetTextId(p);
        t.ScaleTo(1f, 0.5f, Ease.OutBack);
    }

    private void FadePanel(float alpha, Ease ease)
    {
        if (gradientPanel == null) return;
        gradientPanel.KillTweens();
        gradientPanel.ColorTo(new Color(1f, 1f, 1f, alpha), 0.5f, ease);
    }
}
