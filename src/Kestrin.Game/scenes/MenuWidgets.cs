using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Scenes;

/// <summary>Small builders for the menus' interface elements; positions are pixels from the parent's centre.</summary>
internal sealed class MenuWidgets
{
    public static readonly Color Cream = Color.FromHex("#FFF4D6");
    public static readonly Color Gold = Color.FromHex("#FFD04A");
    public static readonly Color Ink = Color.FromHex("#1A1430");

    private readonly GameRuntime _runtime;

    public MenuWidgets(GameRuntime runtime) { _runtime = runtime; }

    public Sprite Picture(string path) => _runtime.Resources.Load<Sprite>(path);

    public GameObject Canvas(string name, int sortingOrder, float planeDistance)
    {
        var o = _runtime.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.planeDistance = planeDistance;
        return o;
    }

    public GameObject Element(string name, Transform parent, float x, float y, float width, float height)
    {
        var o = _runtime.CreateObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(x, y);
        return o;
    }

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
}
