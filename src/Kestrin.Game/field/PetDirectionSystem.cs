using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>Shows the pets whose effect takes part in a dash, one after another in the middle of the screen.</summary>
public class PetDirectionSystem : CompanionDirectionSystem
{
    public static PetDirectionSystem instance;

    /// <summary>Pet numbers waiting to be shown, in order.</summary>
    public Queue<int> petQueue = new();

    /// <summary>The canvas that receives the pictures and texts.</summary>
    public GameObject targetCanvas;

    public int petDisplayCountMax = 8;

    /// <summary>Pictures shown by the running (or last) sequence.</summary>
    public int petDisplayCount;

    /// <summary>The pictures grow in the middle of the screen at this height; their texts sit 200 pixels above.</summary>
    public PetDirectionSystem() { displayYPosition = 1150f; }

    protected override Queue<int> WaitingQueue => petQueue;
    protected override int DisplayCountMax => petDisplayCountMax;
    protected override float SecondsBetween => 0.5f;
    protected override int DisplayCount { get => petDisplayCount; set => petDisplayCount = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a pet; one added while showing is shown in the same sequence.</summary>
    public void AddPet(int petId) => petQueue.Enqueue(petId);

    public void AddPetWithStart(int petId)
    {
        AddPet(petId);
        StartDirecttion();
    }

    protected override void ShowPicture(int p)
    {
        var bone = ObjectPooler.instance?.Instantiate("petBoneObject");
        if (bone == null) return;
        var t = bone.transform;
        if (targetCanvas != null) t.SetParent(targetCanvas.transform, false);
        t.Position = new Vector3(ScreenWidth / 2f, displayYPosition, 0f);
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.5f, Ease.OutBack);
        var script = bone.GetComponent<SubHeroBoneScript>();
        if (script == null) return;
        script.SetModel(p);
        script.StartExit();
    }

    protected override void ShowText(int p)
    {
        var text = ObjectPooler.instance?.Instantiate("petEffectText");
        if (text == null) return;
        var t = text.transform;
        if (targetCanvas != null) t.SetParent(targetCanvas.transform, false);
        t.Position = new Vector3(ScreenWidth / 2f, displayYPosition + 200f, 0f);
        t.LocalScale = Vector3.Zero;
        text.GetComponent<PetBuffTextScript>()?.SetTextId(p);
        t.ScaleTo(1f, 0.5f, Ease.OutBack);
    }
}
