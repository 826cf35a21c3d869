using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Tests.Support;

/// <summary>A component that writes each lifecycle call, prefixed by its object's name, into a shared list.</summary>
internal class Journal : Component
{
    public List<string> Lines = new();

    /// <summary>Run by Awake (for example to read a sibling component the build added later).</summary>
    public Action<Journal> OnAwake;

    private void Write(string call) => Lines.Add(gameObject.name + "." + call);

    protected override void Awake() { Write("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}
