using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Field;

/// <summary>Sky layers that fade away one after the other as the hero climbs from height 0 to 10000, revealing the last.</summary>
public class DayNightManager : Component
{
    /// <summary>Height at which every layer but the last has faded.</summary>
    public const float FullHeight = 10000f;

    /// <summary>The sky follows the hero while set.</summary>
    public static bool enable = true;

    public static DayNightManager instance;

    /// <summary>The hero.</summary>
    public GameObject player;

    /// <summary>The sky layers, front to back; the last is never changed.</summary>
    public GameObject[] eveningSkies = Array.Empty<GameObject>();

    /// <summary>True: the layers are world sprites; false: screen images.</summary>
    public bool isSprite = true;

    /// <summary>The hero's height as a share of <see cref="FullHeight"/>, 0 to 1.</summary>
    public float dayNight;

    /// <summary>The theme's backdrop drawn in front of the sky; while its picture is fully opaque the sky stays undrawn.</summary>
    public SpriteRenderer backdrop;

    private SpriteRenderer[] _sprites;
    private Image[] _images;
    private Sprite _checkedBackdrop;
    private bool _backdropOpaque;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (enable && player != null) SetHeight(player.transform.Position.Y);
        SkipHiddenLayers();
    }

    // Every layer is a full screen: one that an opaque picture in front hides completely is not drawn, which
    // spares the software renderer several screens of fill each frame.
    private void SkipHiddenLayers()
    {
        if (!isSprite || eveningSkies.Length == 0) return;
        CacheLayers();
        bool covered = BackdropCovers();
        for (int i = 0; i < _sprites.Length; i++)
        {
            var r = _sprites[i];
            if (r == null) continue;
            r.enabled = !covered;
            if (r.color.a >= 1f && IsOpaque(r.sprite)) covered = true; // the layers behind this one are hidden
        }
    }

    private bool BackdropCovers()
    {
        if (backdrop == null || !backdrop.isActiveAndEnabled || backdrop.color.a < 1f || backdrop.sprite == null) return false;
        if (!ReferenceEquals(_checkedBackdrop, backdrop.sprite))
        {
            _checkedBackdrop = backdrop.sprite;
            _backdropOpaque = IsOpaque(backdrop.sprite);
        }
        return _backdropOpaque;
    }

    private readonly Dictionary<Sprite, bool> _opaque = new();

    // Whether every pixel of the picture is opaque; a picture without pixels counts as see-through.
    private bool IsOpaque(Sprite sprite)
    {
        if (sprite?.texture == null) return false;
        if (_opaque.TryGetValue(sprite, out bool known)) return known;
        var tex = sprite.texture;
        bool opaque = tex.KnowsOpacity;
        for (int y = 0; opaque && y < tex.height; y++)
            for (int x = 0; opaque && x < tex.width; x++) opaque = tex.IsOpaqueAt(x, y);
        _opaque[sprite] = opaque;
        return opaque;
    }

    /// <summary>Sets the layers' alphas for a hero at height y.</summary>
    public void SetHeight(float y)
    {
        dayNight = Math.Clamp(y / FullHeight, 0f, 1f);
        int k = eveningSkies.Length - 1;
        if (k < 1) return;
        CacheLayers();
        for (int i = 0; i < k; i++)
        {
            float from = i / (float)k, to = (i + 1) / (float)k;
            float alpha = dayNight < from ? 1f : dayNight <= to ? 1f - (dayNight - from) * k : 0f;
            SetAlpha(i, alpha);
        }
    }

    private void SetAlpha(int i, float alpha)
    {
        if (isSprite)
        {
            var r = _sprites[i];
            if (r != null) r.color = r.color.WithAlpha(alpha);
        }
        else
        {
            var g = _images[i];
            if (g != null) g.color = g.color.WithAlpha(alpha);
        }
    }

    private void CacheLayers()
    {
        int n = eveningSkies.Length;
        if (isSprite)
        {
            if (_sprites != null && _sprites.Length == n) return;
            _sprites = new SpriteRenderer[n];
            for (int i = 0; i < n; i++) _sprites[i] = eveningSkies[i]?.GetComponent<SpriteRenderer>();
        }
        else
        {
            if (_images != null && _images.Length == n) return;
            _images = new Image[n];
            for (int i = 0; i < n; i++) _images[i] = eveningSkies[i]?.GetComponent<Image>();
        }
    }
}
