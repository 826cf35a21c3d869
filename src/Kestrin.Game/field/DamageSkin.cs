using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Field;

/// <summary>A floating damage number over a killed enemy, with a critical label; rises, fades and goes back to the pool.</summary>
public class DamageSkin : Component
{
    public const string CanvasName = "DamageCanvas";

    /// <summary>The canvas the text is shown on (found by name when not set).</summary>
    public GameObject targetCanvas;

    /// <summary>The world point the text belongs to.</summary>
    public Vector3 position;

    /// <summary>Current rise in screen pixels.</summary>
    public float yFloating;

    /// <summary>Rise per frame.</summary>
    public float yFloatingAdd = 15f;

    private Text _text, _label, _decoration;
    private float _ceiling = float.MaxValue;
    private GameObject _labelObject, _decorationObject;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (transform.ChildCount > 0)
        {
            _labelObject = transform.GetChild(0).gameObject;
            _label = _labelObject.GetComponent<Text>();
        }
        if (transform.ChildCount > 1)
        {
            _decorationObject = transform.GetChild(1).gameObject;
            _decoration = _decorationObject.GetComponent<Text>();
        }
    }

    /// <summary>Shows a text at the screen position of a world point.</summary>
    public void SetPosition(Vector3 position, string damageString)
    {
        if (targetCanvas == null || targetCanvas.IsDestroying) targetCanvas = Runtime.Scenes.Find(CanvasName);
        if (targetCanvas != null) transform.SetParent(targetCanvas.transform, false);
        _ceiling = targetCanvas?.GetComponent<DamageTextCeiling>()?.screenY ?? float.MaxValue;
        this.position = position;
        Place();
        if (_text != null) _text.text = damageString;
    }

    /// <summary>The critical label "x" + (k + 1), coloured by the number of criticals.</summary>
    public void SetCritical(int criticalState)
    {
        if (criticalState > 0)
        {
            _labelObject?.SetActive(true);
            _decorationObject?.SetActive(true);
            if (_label != null) _label.text = CriticalLabel(criticalState);
        }
        if (_label != null) _label.color = CriticalColor(criticalState);
    }

    private static readonly string[] Labels = BuildLabels();

    private static string[] BuildLabels()
    {
        var labels = new string[16];
        for (int i = 0; i < labels.Length; i++) labels[i] = "x" + (i + 1);
        return labels;
    }

    /// <summary>"x" followed by the number of criticals plus one.</summary>
    public static string CriticalLabel(int k) => k >= 0 && k + 1 < Labels.Length ? Labels[k] : "x" + (k + 1);

    /// <summary>The label colour for a number of criticals.</summary>
    public static Color CriticalColor(int k) => k switch
    {
        0 => new Color(1, 1, 1),
        1 => new Color(1, 1, 0),
        2 => new Color(1, 0.5f, 0),
        3 => new Color(1, 0, 0),
        4 => new Color(1, 0, 0.5f),
        5 => new Color(1, 0, 1),
        6 => new Color(0.5f, 0, 1),
        7 => new Color(0, 0, 1),
        8 => new Color(0, 0.5f, 1),
        9 => new Color(0, 1, 1),
        10 => new Color(0, 1, 0.5f),
        11 => new Color(0, 1, 0),
        _ => new Color(1, 0, 0),
    };

    private void Place()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(position);
        // The number, with its critical label and banner when shown, keeps under the canvas's ceiling.
        float top = _decorationObject != null && _decorationObject.activeSelf ? 172 : _labelObject != null && _labelObject.activeSelf ? 126 : 50;
        transform.Position = new Vector3(screen.X, MathF.Min(screen.Y + yFloating, _ceiling - top), 0);
    }

    protected override void Update()
    {
        Place();
        yFloating += yFloatingAdd;
        if (_text == null) return;
        if (_text.color.a > 0)
        {
            _text.color = Fade(_text.color);
            if (_label != null) _label.color = Fade(_label.color);
            if (_decoration != null)
            {
                _decoration.color = Fade(_decoration.color);
                _decoration.outlineColor = Fade(_decoration.outlineColor);
            }
            return;
        }
        _text.color = _text.color.WithAlpha(1);
        if (_label != null) _label.color = _label.color.WithAlpha(1);
        if (_decoration != null)
        {
            _decoration.color = _decoration.color.WithAlpha(1);
            _decoration.outlineColor = _decoration.outlineColor.WithAlpha(1);
        }
        yFloating = 0;
        _labelObject?.SetActive(false);
        if (ObjectPooler.instance == null || !ObjectPooler.instance.ReturnToPool(gameObject)) Destroy(gameObject);
    }

    private static Color Fade(Color c) => c.WithAlpha(c.a - 0.025f);
}
