using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;

namespace Kestrin.Game.Menus;

/// <summary>
/// The recycling list behind every long list of the game. It lives on a scroll view object (a <see cref="RectTransform"/>
/// whose size is the view, a <see cref="RectMask2D"/> and a <see cref="ScrollRect"/> that gives dragging, inertia and
/// clamping) and creates only the items that fit the view plus a spare row above and below, laid out in a grid. While
/// the player scrolls it moves whole rows from one end to the other and hands each moved item its new id, so a list of
/// any length costs the same number of objects and scrolling creates, destroys and allocates nothing.
/// <para>How a screen uses it:</para>
/// <list type="number">
/// <item>Build the view with <see cref="CreateScrollView"/> (or put this component on a view of your own).</item>
/// <item>Set <see cref="itemTemplate"/>: its root has a <see cref="RectTransform"/> whose size is the item size and a
/// <see cref="ListItemParentScript"/> subclass whose <see cref="ListItemParentScript.SetId"/> draws the item for an
/// id; or leave the plain base there and fill items from outside in <see cref="onItemSet"/>.</item>
/// <item>Call <see cref="Init"/> with the number of ids each time the screen opens, <see cref="ClearContents"/> when it
/// closes.</item>
/// <item>After the data changed: <see cref="Refresh()"/> redraws the live items, <see cref="Refresh(int)"/> changes the
/// number of ids in place (a list that shrank while shown stays valid: ids past the end are hidden and the view
/// springs back inside the shorter content), <see cref="ReInit"/> rebuilds keeping the scroll position.</item>
/// </list>
/// </summary>
public class ListItemManagerScript : Component
{
    /// <summary>The message of the error a zero pitch raises.</summary>
    public const string ZeroMarginMessage = "You cannot set margin '0'";

    /// <summary>True: the pitch comes from the view and item sizes (items spread with equal gaps); false: <see cref="inputMargin"/>.</summary>
    public bool autoMargin = true;

    /// <summary>True: rows run downward from the top; false: upward from the bottom (the chat).</summary>
    public bool verticalAlign = true;

    /// <summary>The pitch used when <see cref="autoMargin"/> is false; every <see cref="Init"/> writes the pitch in use here.</summary>
    public Vector2 inputMargin;

    /// <summary>The number of ids.</summary>
    public int itemCount = 100;

    /// <summary>The scroll view's content, the parent of the items.</summary>
    public GameObject targetContent;

    public Vector2 viewSize, itemSize;

    /// <summary>The pitch: the distance between neighbouring items, x and y.</summary>
    public Vector2 margin;

    /// <summary>Items per row, rows per view.</summary>
    public int widthCount, heightCount;

    /// <summary>The live items, ordered by id from front to back.</summary>
    public readonly DirectionStack<ListItemParentScript> myScrollContents = new();

    /// <summary>Scroll positions, in pixels scrolled from the start, at which the next row is recycled.</summary>
    public float topBound, botBound;

    /// <summary>Ids of the first and last live item.</summary>
    public int topId, botId;

    /// <summary>The list is built and follows the scroll position.</summary>
    public bool isInit;

    /// <summary>The recipe of one item; see the type's summary.</summary>
    public Prefab itemTemplate;

    /// <summary>Called after every <see cref="ListItemParentScript.SetId"/> with the item, for screens that fill items from outside.</summary>
    public Action<ListItemParentScript> onItemSet;

    /// <summary>How many items were ever built by this list (they are reused, so this stays put while scrolling).</summary>
    public int CreatedItems { get; private set; }

    private RectTransform _content;
    private Prefab _builtFrom;
    private float _lastScroll = float.NaN;
    private Action<Vector2> _onScrolled;

    /// <summary>The scroll view's dragging and gliding, when the object has one.</summary>
    public ScrollRect Scroll => GetComponent<ScrollRect>();

    /// <summary>How far the list is scrolled from its start, in pixels (positive toward the end).</summary>
    public float ScrollOffset
    {
        get
        {
            if (_content == null) return 0;
            float y = _content.anchoredPosition.Y - RestY;
            return verticalAlign ? y : -y;
        }
        set
        {
            if (_content == null) return;
            _content.anchoredPosition = new Vector2(_content.anchoredPosition.X, RestY + (verticalAlign ? value : -value));
            UpdateRows();
        }
    }

    /// <summary>The longest scroll offset that keeps the content's end inside the view (0 when it fits).</summary>
    public float MaxScrollOffset => _content == null ? 0 : MathF.Max(0, _content.sizeDelta.Y - viewSize.Y);

    private float RestY
    {
        get
        {
            var r = RectTransform.Of(gameObject).rect;
            return verticalAlign ? r.yMax : r.y;
        }
    }

    /// <summary>
    /// Builds a scroll view under a canvas element: a clipped, vertically scrolling view of the given size whose list
    /// builds its items from <paramref name="template"/>. Call <see cref="Init"/> to fill it.
    /// </summary>
    public static ListItemManagerScript CreateScrollView(GameRuntime runtime, string name, Transform parent, float x, float y, float width, float height, Prefab template)
    {
        var view = runtime.CreateObject(name, parent);
        var rect = view.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(x, y);
        // A transparent graphic catches the drags that land between items.
        var hit = view.AddComponent<Image>();
        hit.color = new Kestrin.Engine.Mathematics.Color(1, 1, 1, 0);
        hit.raycastTarget = true;
        view.AddComponent<RectMask2D>();
        var content = runtime.CreateObject(name + "Content", view.transform);
        content.AddComponent<RectTransform>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        var list = view.AddComponent<ListItemManagerScript>();
        list.targetContent = content;
        list.itemTemplate = template;
        return list;
    }

    protected override void Awake()
    {
        _onScrolled = _ => UpdateRows();
        Scroll?.onValueChanged.AddListener(_onScrolled);
    }

    protected override void OnDestroy() => Scroll?.onValueChanged.RemoveListener(_onScrolled);

    /// <summary>
    /// (Re)builds the list for ids 0 … <paramref name="_itemCount"/> − 1 and scrolls to its start. Items already built
    /// from the same template in the same number are reused instead of rebuilt.
    /// </summary>
    public void Init(int _itemCount, bool _verticalAlign)
    {
        itemCount = Math.Max(0, _itemCount);
        verticalAlign = _verticalAlign;
        isInit = true;
        if (itemTemplate == null) { isInit = false; throw new InvalidOperationException("The list has no item template."); }

        if (targetContent == null)
        {
            targetContent = Runtime.CreateObject(gameObject.name + "Content", transform);
            targetContent.AddComponent<RectTransform>();
        }
        _content = RectTransform.Of(targetContent);
        var scroll = Scroll;
        if (scroll != null) { scroll.content = _content; scroll.StopMovement(); }

        viewSize = RectTransform.Of(gameObject).sizeDelta;
        var probe = myScrollContents.Count > 0 ? myScrollContents.GetFirstItem().myValue : null;
        if (probe == null || _builtFrom != itemTemplate) { ClearContents(); isInit = true; probe = NewItem(); }
        itemSize = RectTransform.Of(probe.gameObject).sizeDelta;

        if (autoMargin)
        {
            widthCount = (int)MathF.Max(1, viewSize.X / itemSize.X);
            heightCount = (int)MathF.Max(1, viewSize.Y / itemSize.Y);
            margin = new Vector2(itemSize.X + (viewSize.X - itemSize.X * widthCount) / (widthCount + 1),
                itemSize.Y + (viewSize.Y - itemSize.Y * heightCount) / (heightCount + 1));
        }
        else
        {
            margin = inputMargin;
            widthCount = margin.X > 0 ? Math.Max(1, (int)((viewSize.X - itemSize.X) / margin.X) + 1) : 1;
            heightCount = margin.Y > 0 ? Math.Max(1, (int)MathF.Ceiling(viewSize.Y / margin.Y)) : 1;
        }
        if (margin.X == 0 || margin.Y == 0)
        {
            isInit = false;
            throw new InvalidOperationException(ZeroMarginMessage);
        }
        inputMargin = margin;

        _content.pivot = new Vector2(0.5f, verticalAlign ? 1f : 0f);
        SetContentHeight();

        // Rows −1 … heightCount: one spare row above the view and one below.
        int wanted = (heightCount + 2) * widthCount;
        while (myScrollContents.Count > wanted) Destroy(myScrollContents.PopBack().gameObject);
        if (myScrollContents.Count == 0) myScrollContents.PushBack(probe);
        while (myScrollContents.Count < wanted) myScrollContents.PushBack(NewItem());

        topId = -widthCount;
        botId = wanted - widthCount - 1;
        topBound = 0;
        botBound = -viewSize.Y;
        int id = topId;
        foreach (var item in myScrollContents) Place(item, id++);

        _content.anchoredPosition = new Vector2(0, RestY);
        _lastScroll = 0;
    }

    /// <summary>Rebuilds the list for a new count, keeping the scroll position; away from the start it is moved by <paramref name="controlPos"/> (the chat keeps its place as lines arrive).</summary>
    public void ReInit(int _itemCount, bool _verticalAlign, Vector2 controlPos)
    {
        var p = _content != null ? _content.anchoredPosition : Vector2.Zero;
        bool atStart = _content == null || MathF.Abs(p.Y - RestY) <= 10;
        Init(_itemCount, _verticalAlign);
        if (!atStart) p += controlPos;
        else p = _content.anchoredPosition;
        _content.anchoredPosition = p;
        UpdateRows();
    }

    /// <summary>Redraws every live item for its id, after the listed data changed in place.</summary>
    public void Refresh()
    {
        if (!isInit) return;
        foreach (var item in myScrollContents) Show(item, item.myId);
    }

    /// <summary>
    /// Changes the number of ids while the list is shown, keeping the scroll position: items past the new end hide,
    /// the content's height follows and the scroll view brings the view back inside it.
    /// </summary>
    public void Refresh(int _itemCount)
    {
        if (!isInit) return;
        itemCount = Math.Max(0, _itemCount);
        SetContentHeight();
        Refresh();
    }

    /// <summary>Destroys every item; the list stops following the scroll position.</summary>
    public void ClearContents()
    {
        foreach (var item in myScrollContents) if (item != null) Destroy(item.gameObject);
        myScrollContents.Clear();
        _builtFrom = null;
        isInit = false;
    }

    /// <summary>The live item showing <paramref name="_id"/> if it lies in a row strictly inside the live rows (not the first or last), else null.</summary>
    public GameObject ContentIndexOf(int _id)
    {
        if (!isInit || widthCount <= 0) return null;
        int rows = myScrollContents.Count / widthCount, i = 0;
        foreach (var item in myScrollContents)
        {
            int row = i++ / widthCount;
            if (item.myId == _id && row > 0 && row < rows - 1) return item.gameObject;
        }
        return null;
    }

    public bool isValidId(int id) => id >= 0 && id < itemCount;

    protected override void LateUpdate() => UpdateRows();

    /// <summary>Moves rows to follow the scroll position; several in one frame when the list moved far.</summary>
    public void UpdateRows()
    {
        if (!isInit || _content == null) return;
        float s = ScrollOffset;
        if (s == _lastScroll) return;
        _lastScroll = s;
        float c = -(int)s, half = margin.Y / 2, h = viewSize.Y;
        int rows = myScrollContents.Count / widthCount;

        int toStart = 0;
        for (float t = topBound; t + half < c; t += margin.Y) toStart++;
        if (toStart > 0) { MoveRows(-toStart, rows); return; }

        int toEnd = 0;
        for (float b = botBound; c - h < b - half; b -= margin.Y) toEnd++;
        if (toEnd > 0) MoveRows(toEnd, rows);
    }

    // Positive: toward the end (rows leave at the top and come back at the bottom); negative: toward the start.
    private void MoveRows(int count, int liveRows)
    {
        int w = widthCount;
        if (Math.Abs(count) >= liveRows)
        {
            // A jump past every live row: renumber all at once instead of cycling rows that would be drawn for nothing.
            topId += count * w;
            botId += count * w;
            topBound -= count * margin.Y;
            botBound -= count * margin.Y;
            int id = topId;
            foreach (var item in myScrollContents) Place(item, id++);
            return;
        }
        for (int r = 0; r < count; r++)
        {
            for (int k = 0; k < w; k++)
            {
                topId++;
                botId++;
                Place(myScrollContents.RotateFrontToBack(), botId);
            }
            topBound -= margin.Y;
            botBound -= margin.Y;
        }
        for (int r = 0; r < -count; r++)
        {
            for (int k = 0; k < w; k++)
            {
                topId--;
                botId--;
                Place(myScrollContents.RotateBackToFront(), topId);
            }
            topBound += margin.Y;
            botBound += margin.Y;
        }
    }

    private ListItemParentScript NewItem()
    {
        var o = Runtime.Instantiate(itemTemplate, targetContent.transform);
        RectTransform.Of(o);
        var item = o.GetComponent<ListItemParentScript>() ?? o.AddComponent<ListItemParentScript>();
        item.owner = this;
        _builtFrom = itemTemplate;
        CreatedItems++;
        return item;
    }

    // Content height: the rows the ids need plus one pitch, less one item (a gap below the last row as above the first).
    private void SetContentHeight()
    {
        int rows = (itemCount + widthCount - 1) / widthCount;
        _content.sizeDelta = new Vector2(viewSize.X, MathF.Max(0, margin.Y * (rows + 1) - itemSize.Y));
    }

    // Item id i sits in row ⌊i / w⌋ and column i mod w (floored, so the spare row above holds the negative ids), the
    // columns centred on the view.
    private void Place(ListItemParentScript item, int id)
    {
        int w = widthCount;
        int row = id >= 0 ? id / w : -((-id + w - 1) / w);
        int column = id - row * w;
        float x = margin.X * (column - (w - 1) / 2f);
        float y = itemSize.Y / 2 - margin.Y * (row + 1);
        if (!verticalAlign) y = -y;
        item.transform.LocalPosition = new Vector3(x, y, 0);
        Show(item, id);
    }

    private void Show(ListItemParentScript item, int id)
    {
        if (isValidId(id))
        {
            item.transform.LocalScale = Vector3.One;
            item.SetId(id);
            onItemSet?.Invoke(item);
        }
        else
        {
            item.myId = id;
            item.transform.LocalScale = Vector3.Zero;
        }
    }
}
