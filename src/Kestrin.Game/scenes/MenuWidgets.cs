using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// The one vocabulary of interface elements every screen is built from: canvases, pictures, texts, buttons, popups,
/// switches, tabs, progress bars and scroll areas, in the colours of <see cref="Palette"/>. Positions are pixels
/// from the parent's centre; sizes are pixels of the 1080 × 1920 screen.
/// </summary>
internal sealed class MenuWidgets
{
    /// <summary>The palette's body text colour (<see cref="Palette.Cream"/>).</summary>
    public static readonly Color Cream = Palette.Cream;
    /// <summary>The palette's title and amount colour (<see cref="Palette.Gold"/>).</summary>
    public static readonly Color Gold = Palette.Gold;
    /// <summary>The palette's outline colour (<see cref="Palette.Ink"/>).</summary>
    public static readonly Color Ink = Palette.Ink;

    private readonly GameRuntime _runtime;

    public MenuWidgets(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>The runtime the elements are made in.</summary>
    public GameRuntime Runtime => _runtime;

    /// <summary>A generated picture by its path ("UI/Panel", "UI/Icon/Gold").</summary>
    public Sprite Picture(string path) => _runtime.Resources.Load<Sprite>(path);

    /// <summary>A screen canvas at the root of the scene; a tag marks layers others look up ("UI").</summary>
    public GameObject Canvas(string name, int sortingOrder, float planeDistance = 100f, string tag = null)
    {
        var o = _runtime.CreateObject(name);
        if (tag != null) o.tag = tag;
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.planeDistance = planeDistance;
        return o;
    }

    /// <summary>An empty interface element (a holder, a clip, an anchor for children).</summary>
    public GameObject Element(string name, Transform parent, float x, float y, float width, float height)
    {
        var o = _runtime.CreateObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>A picture (or a plain tinted rectangle when picture is null); only a pointer-catching one blocks taps.</summary>
    public Image Image(string name, Transform parent, float x, float y, float width, float height, string picture, Color? tint = null, bool catchesPointer = false)
    {
        var image = Element(name, parent, x, y, width, height).AddComponent<Image>();
        if (picture != null) image.sprite = Picture(picture);
        image.color = tint ?? Color.White;
        image.raycastTarget = catchesPointer;
        if (picture != null) image.preserveAspect = false;
        return image;
    }

    /// <summary>A text showing a localisation term, with a parameter holder for terms that have parameters.</summary>
    public Text Term(string name, Transform parent, float x, float y, float width, float height, string term, int size, Color? colour = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = Label(name, parent, x, y, width, height, "", size, colour, anchor);
        text.gameObject.AddComponent<LocalizationParamsManager>();
        text.gameObject.AddComponent<Localize>().SetTerm(term);
        return text;
    }

    /// <summary>A text that code fills in (numbers, levels).</summary>
    public Text Label(string name, Transform parent, float x, float y, float width, float height, string value, int size, Color? colour = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = Element(name, parent, x, y, width, height).AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.color = colour ?? Cream;
        text.alignment = anchor;
        text.outline = true;
        text.outlineColor = Ink;
        text.outlineWidth = 4f;
        return text;
    }

    /// <summary>A button with a picture and an optional caption term.</summary>
    public Button Button(string name, Transform parent, float x, float y, float width, float height, string picture, Action onClick, string captionTerm = null, int captionSize = 46)
    {
        var image = Image(name, parent, x, y, width, height, picture, catchesPointer: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick != null) button.onClick.AddListener(onClick);
        if (captionTerm != null) Term(name + "Caption", image.transform, 0, 4, width - 30, height - 20, captionTerm, captionSize);
        return button;
    }

    /// <summary>A popup body: an inactive, shrunk panel with a header ribbon.</summary>
    public GameObject Popup(string name, Transform parent, float width, float height, string titleTerm, float y = 0)
    {
        var panel = Image(name, parent, 0, y, width, height, height > 700 ? "UI/Panel" : "UI/Panel/Small", catchesPointer: true).gameObject;
        if (titleTerm != null)
        {
            var ribbon = Image(name + "Header", panel.transform, 0, height / 2 - 10, Math.Min(width - 60, 700), 120, "UI/Panel/Header");
            Term(name + "Title", ribbon.transform, 0, 6, ribbon.rectTransform.sizeDelta.X - 80, 100, titleTerm, 54, Gold);
        }
        panel.transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        return panel;
    }
    /// <summary>A one-line text that code fills in, over the field: its outline grows with its size and it never wraps.</summary>
    public Text Readout(string name, Transform parent, float x, float y, float width, float height, string value, int size, Color? colour = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = Label(name, parent, x, y, width, height, value, size, colour ?? Palette.White, anchor);
        text.outlineWidth = Math.Max(3f, size / 14f);
        text.wrap = false;
        return text;
    }

    /// <summary>A one-line caption over the field, in the current language's words for a term.</summary>
    public Text TermReadout(string name, Transform parent, float x, float y, float width, float height, string term, int size, Color? colour = null)
    {
        var text = Readout(name, parent, x, y, width, height, "", size, colour);
        text.gameObject.AddComponent<Localize>().SetTerm(term);
        return text;
    }

    /// <summary>A full-screen shade that catches every tap behind a popup or a panel (starts visible).</summary>
    public Image Shade(string name, Transform parent, Color? colour = null) =>
        Image(name, parent, 0, 0, 1080, 1920, null, colour ?? Palette.PopupShade, catchesPointer: true);

    /// <summary>The red round close button with its cross; the cross is named after the button with "Icon" for "Button".</summary>
    public Button CloseButton(string name, Transform parent, float x, float y, Action onClick, float size = 110)
    {
        var button = Button(name, parent, x, y, size, size, "UI/Button/Red", onClick);
        var icon = name.EndsWith("Button", StringComparison.Ordinal) ? name[..^6] + "Icon" : name + "Icon";
        Image(icon, button.transform, 0, 0, size * 0.73f, size * 0.73f, "UI/Icon/Close");
        return EscapeButton.Mark(button);
    }

    /// <summary>
    /// An on/off switch (200 × 100 by default): a tap flips it, the picture follows, then onChanged hears the new
    /// state. The caller restores a saved state with <see cref="ToggleSwitch.SetIsOnWithoutNotify"/>.
    /// </summary>
    public ToggleSwitch Switch(string name, Transform parent, float x, float y, bool isOn, Action<bool> onChanged, float width = 200, float height = 100)
    {
        var image = Image(name, parent, x, y, width, height, isOn ? "UI/Switch/On" : "UI/Switch/Off", catchesPointer: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var toggle = image.gameObject.AddComponent<ToggleSwitch>();
        toggle.image = image;
        toggle.onSprite = Picture("UI/Switch/On");
        toggle.offSprite = Picture("UI/Switch/Off");
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.onValueChanged = onChanged;
        button.onClick.AddListener(toggle.Toggle);
        return toggle;
    }

    /// <summary>
    /// A category tab with a caption term; tapping it selects it among the tabs under the same parent and calls
    /// onSelected. The selected tab is lit with a gold caption.
    /// </summary>
    public TabButton Tab(string name, Transform parent, float x, float y, float width, float height, string captionTerm, Action onSelected, bool selected = false, int captionSize = 40)
    {
        var image = Image(name, parent, x, y, width, height, selected ? "UI/Tab/Selected" : "UI/Tab", catchesPointer: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressScale = false; // a tab row stays level
        var tab = image.gameObject.AddComponent<TabButton>();
        tab.image = image;
        tab.selectedSprite = Picture("UI/Tab/Selected");
        tab.normalSprite = Picture("UI/Tab");
        tab.selectedColor = Palette.Gold;
        tab.normalColor = Palette.Cream;
        if (captionTerm != null) tab.caption = Term(name + "Caption", image.transform, 0, 2, width - 24, height - 20, captionTerm, captionSize);
        tab.SetSelected(selected);
        tab.onSelected = onSelected;
        button.onClick.AddListener(tab.Select);
        return tab;
    }

    /// <summary>A horizontal progress bar (gold-rimmed frame, blue fill); set the returned fill's fillAmount from 0 to 1.</summary>
    public Image ProgressBar(string name, Transform parent, float x, float y, float width, float height, float value = 0)
    {
        var frame = Image(name, parent, x, y, width, height, "UI/LoadingBar/Frame");
        // The fill sits inside the frame's rim, as the pictures are drawn (672 × 34 inside 700 × 60).
        var fill = Image(name + "Fill", frame.transform, 0, 0, width * 672f / 700f, height * 34f / 60f, "UI/LoadingBar/Fill");
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = Math.Clamp(value, 0f, 1f);
        return fill;
    }

    /// <summary>
    /// A vertical scroll area: a clipped view of that size that catches drags, over a content element of the
    /// view's width and contentHeight, hanging from the view's top. Put the rows under the returned rect's content,
    /// with y counted down from the content's top edge (negative).
    /// </summary>
    public ScrollRect ScrollArea(string name, Transform parent, float x, float y, float width, float height, float contentHeight)
    {
        // An invisible picture catches the drag in the gaps between rows.
        var view = Image(name, parent, x, y, width, height, null, Color.Clear, catchesPointer: true);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Element(name + "Content", view.transform, 0, height / 2, width, contentHeight).GetComponent<RectTransform>();
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = new Vector2(0, height / 2);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        return scroll;
    }
}
