using System.Numerics;
using ButtonC = Tarvo.Engine.Button;
using ColorV = Tarvo.Engine.Color;
using ImageC = Tarvo.Engine.Image;
using SliderC = Tarvo.Engine.Slider;
using TextC = Tarvo.Engine.Text;
using ToggleC = Tarvo.Engine.Toggle;

namespace Tarvo.Engine;

/// <summary>Anchoring presets: a point of the parent (anchors and pivot there) or a stretch.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,

    /// <summary>Fills the parent.</summary>
    Stretch,

    /// <summary>Full width along the parent's top, middle or bottom edge.</summary>
    StretchTop, StretchMiddle, StretchBottom,

    /// <summary>Full height along the parent's left, centre or right edge.</summary>
    StretchLeft, StretchCenter, StretchRight,
}

/// <summary>
/// Builds UI trees so scene code reads like the tree it makes:
/// <code>
/// var ui = UiBuilder.Canvas("Canvas");
/// ui.Panel("PausePanel", new Color(0, 0, 0, 0.6f)).Child(p =>
/// {
///     p.Text("Title", "Paused", 56).Anchor(UiAnchor.Top).At(0, -80).Size(600, 80);
///     p.Button("Resume", "Resume", onClick: Resume).Size(320, 90);
/// });
/// </code>
/// </summary>
public static class UiBuilder
{
    public static ColorV DefaultTextColor = ColorV.white;
    public static ColorV DefaultButtonColor = new(0.2f, 0.45f, 0.85f);

    public static UiNode Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return new UiNode(go);
    }

    /// <summary>A builder over an existing UI object, to add children or adjust it.</summary>
    public static UiNode On(GameObject go) => new(go);
}

/// <summary>
/// One object of a UI tree under construction. The element methods (Panel, Image, Text, Button...)
/// create a child and return it; Child(...) builds children and returns this node; the layout
/// and look methods adjust this node and return it. Positions and sizes are reference units;
/// At(x, y) is measured from the anchor with y pointing up (At(0, -20) is 20 units down).
/// </summary>
public sealed class UiNode
{
    internal UiNode(GameObject go)
    {
        gameObject = go;
        rectTransform = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    public GameObject gameObject { get; }
    public RectTransform rectTransform { get; }
    public Transform transform => gameObject.transform;

    // ---- elements (each makes a child) ----

    /// <summary>An empty object that fills this one: a group for layout or activation.</summary>
    public UiNode Group(string name) => NewChild(name).Anchor(UiAnchor.Stretch);

    /// <summary>A coloured backdrop filling this node.</summary>
    public UiNode Panel(string name, ColorV? color = null)
    {
        var n = NewChild(name).Anchor(UiAnchor.Stretch);
        n.gameObject.AddComponent<ImageC>().color = color ?? new ColorV(0f, 0f, 0f, 0.6f);
        return n;
    }

    public UiNode Image(string name, ColorV? color = null, Sprite? sprite = null)
    {
        var n = NewChild(name);
        var img = n.gameObject.AddComponent<ImageC>();
        img.color = color ?? ColorV.white;
        img.sprite = sprite;
        return n;
    }

    /// <summary>A label filling this node (position it with Anchor/At/Size).</summary>
    public UiNode Text(string name, string text, int fontSize = 32, TextAnchor alignment = TextAnchor.MiddleCenter, ColorV? color = null)
    {
        var n = NewChild(name).Anchor(UiAnchor.Stretch);
        var t = n.gameObject.AddComponent<TextC>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? UiBuilder.DefaultTextColor;
        t.raycastTarget = false;
        return n;
    }

    /// <summary>A button (image + button) with an optional label child named "Text".</summary>
    public UiNode Button(string name, string? label = null, ColorV? color = null, Action? onClick = null, int fontSize = 32)
    {
        var n = NewChild(name).Size(240f, 72f);
        var img = n.gameObject.AddComponent<ImageC>();
        img.color = color ?? UiBuilder.DefaultButtonColor;
        img.cornerRadius = 12f;
        var b = n.gameObject.AddComponent<ButtonC>();
        b.targetGraphic = img;
        if (onClick is not null) b.onClick.AddListener(onClick);
        if (label is not null) n.Text("Text", label, fontSize);
        return n;
    }

    /// <summary>A toggle: a box with a "Checkmark" child shown while on.</summary>
    public UiNode Toggle(string name, bool isOn = false, Action<bool>? onValueChanged = null)
    {
        var n = NewChild(name).Size(48f, 48f);
        var box = n.gameObject.AddComponent<ImageC>();
        box.cornerRadius = 6f;
        var check = n.Image("Checkmark", new ColorV(0.15f, 0.7f, 0.25f)).Anchor(UiAnchor.Stretch).Inset(8f, 8f, 8f, 8f);
        var t = n.gameObject.AddComponent<ToggleC>();
        t.targetGraphic = box;
        t.graphic = check.Get<ImageC>();
        t.SetIsOnWithoutNotify(isOn);
        if (onValueChanged is not null) t.onValueChanged.AddListener(onValueChanged);
        return n;
    }

    /// <summary>A horizontal slider: background, "Fill" and "Handle" children.</summary>
    public UiNode Slider(string name, float min = 0f, float max = 1f, float value = 0f, Action<float>? onValueChanged = null)
    {
        var n = NewChild(name).Size(400f, 32f);
        var bg = n.gameObject.AddComponent<ImageC>();
        bg.color = new ColorV(0.25f, 0.25f, 0.25f);
        bg.cornerRadius = 8f;
        var fill = n.Image("Fill", UiBuilder.DefaultButtonColor).Anchor(UiAnchor.StretchLeft).Pivot(0f, 0.5f);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.Get<ImageC>().raycastTarget = false;
        var handle = n.Image("Handle", ColorV.white).Anchor(UiAnchor.StretchLeft).Size(24f, 0f);
        handle.Get<ImageC>().cornerRadius = 12f;
        handle.Get<ImageC>().raycastTarget = false;
        var s = n.gameObject.AddComponent<SliderC>();
        s.targetGraphic = handle.Get<ImageC>();
        s.minValue = min;
        s.maxValue = max;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.SetValueWithoutNotify(value);
        if (onValueChanged is not null) s.onValueChanged.AddListener(onValueChanged);
        return n;
    }

    /// <summary>
    /// A scroll view filling this node: the view (image + ScrollRect), a clipping "Viewport" and
    /// its "Content". Fill the content with Content(...) and size it with ContentSize(...).
    /// </summary>
    public UiNode ScrollView(string name, bool horizontal = true, bool vertical = false, ColorV? color = null)
    {
        var n = NewChild(name).Anchor(UiAnchor.Stretch);
        n.gameObject.AddComponent<ImageC>().color = color ?? ColorV.clear;
        var viewport = n.Group("Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        // A clear image so drags on the gaps between items still reach the scroll view.
        viewport.gameObject.AddComponent<ImageC>().color = ColorV.clear;
        var content = viewport.Group("Content");
        // Content starts at the view's left edge and grows right, or at its top and grows down.
        if (horizontal && !vertical) content.Anchor(UiAnchor.StretchLeft).Pivot(0f, 0.5f);
        else if (vertical && !horizontal) content.Anchor(UiAnchor.StretchTop).Pivot(0.5f, 1f);
        else content.Anchor(UiAnchor.TopLeft);
        var sr = n.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = horizontal;
        sr.vertical = vertical;
        sr.viewport = viewport.rectTransform;
        sr.content = content.rectTransform;
        return n;
    }

    /// <summary>Builds into this scroll view's content.</summary>
    public UiNode Content(Action<UiNode> build)
    {
        build(ContentNode());
        return this;
    }

    /// <summary>Sets this scroll view's content size along its scrolling axes.</summary>
    public UiNode ContentSize(float width, float height)
    {
        var sr = Get<ScrollRect>();
        var c = sr.content ?? throw new InvalidOperationException($"{gameObject.name} has no scroll content");
        // A stretched axis keeps 0: the content spans the viewport there.
        var both = sr.horizontal == sr.vertical;
        c.sizeDelta = new Vector2(sr.horizontal || both ? width : 0f, sr.vertical || both ? height : 0f);
        return this;
    }

    /// <summary>Builds this node's children.</summary>
    public UiNode Child(Action<UiNode> build)
    {
        build(this);
        return this;
    }

    /// <summary>A builder for a descendant by path ("Viewport/Content").</summary>
    public UiNode this[string path] =>
        new(transform.Find(path)?.gameObject ?? throw new ArgumentException($"{gameObject.name} has no child '{path}'", nameof(path)));

    // ---- layout ----

    public UiNode Anchor(UiAnchor preset)
    {
        var rt = rectTransform;
        var stretchX = preset is UiAnchor.Stretch or UiAnchor.StretchTop or UiAnchor.StretchMiddle or UiAnchor.StretchBottom;
        var stretchY = preset is UiAnchor.Stretch or UiAnchor.StretchLeft or UiAnchor.StretchCenter or UiAnchor.StretchRight;
        var p = preset switch
        {
            UiAnchor.TopLeft => new Vector2(0f, 1f),
            UiAnchor.Top or UiAnchor.StretchTop => new Vector2(0.5f, 1f),
            UiAnchor.TopRight => new Vector2(1f, 1f),
            UiAnchor.Left or UiAnchor.StretchLeft => new Vector2(0f, 0.5f),
            UiAnchor.Right or UiAnchor.StretchRight => new Vector2(1f, 0.5f),
            UiAnchor.BottomLeft => new Vector2(0f, 0f),
            UiAnchor.Bottom or UiAnchor.StretchBottom => new Vector2(0.5f, 0f),
            UiAnchor.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        rt.anchorMin = new Vector2(stretchX ? 0f : p.X, stretchY ? 0f : p.Y);
        rt.anchorMax = new Vector2(stretchX ? 1f : p.X, stretchY ? 1f : p.Y);
        rt.pivot = new Vector2(stretchX ? 0.5f : p.X, stretchY ? 0.5f : p.Y);
        rt.sizeDelta = new Vector2(stretchX ? 0f : rt.sizeDelta.X, stretchY ? 0f : rt.sizeDelta.Y);
        return this;
    }

    public UiNode Anchors(float minX, float minY, float maxX, float maxY)
    {
        rectTransform.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        return this;
    }

    public UiNode Pivot(float x, float y)
    {
        rectTransform.pivot = new Vector2(x, y);
        return this;
    }

    /// <summary>Position from the anchor, y up.</summary>
    public UiNode At(float x, float y)
    {
        rectTransform.anchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Size; on a stretched axis this is added to the stretch (0 = exactly the parent).</summary>
    public UiNode Size(float width, float height)
    {
        rectTransform.sizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Distances from the parent's edges, for stretched elements.</summary>
    public UiNode Inset(float left, float top, float right, float bottom)
    {
        rectTransform.offsetMin = new Vector2(left, bottom);
        rectTransform.offsetMax = new Vector2(-right, -top);
        return this;
    }

    public UiNode Scale(float s)
    {
        transform.localScale = new Vector3(s, s, 1f);
        return this;
    }

    // ---- looks and wiring ----

    /// <summary>Colour of this node's graphic (image or text).</summary>
    public UiNode Color(ColorV c)
    {
        Get<Graphic>().color = c;
        return this;
    }

    public UiNode Sprite(Sprite sprite, bool preserveAspect = false)
    {
        var img = Get<ImageC>();
        img.sprite = sprite;
        img.preserveAspect = preserveAspect;
        return this;
    }

    public UiNode Rounded(float radius)
    {
        Get<ImageC>().cornerRadius = radius;
        return this;
    }

    /// <summary>An outline on this node's image, or on its text.</summary>
    public UiNode Outline(ColorV c, float width = 2f)
    {
        if (gameObject.GetComponent<TextC>() is { } t) t.outlineColor = c;
        else
        {
            var img = Get<ImageC>();
            img.outlineColor = c;
            img.outlineWidth = width;
        }
        return this;
    }

    public UiNode Filled(ImageC.FillMethod method, float amount = 1f, int origin = 0, bool clockwise = true)
    {
        var img = Get<ImageC>();
        img.type = ImageC.Type.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        return this;
    }

    /// <summary>Font size and alignment of this node's text (or its label's).</summary>
    public UiNode Font(int size, TextAnchor? alignment = null, bool bestFit = false)
    {
        var t = gameObject.GetComponentInChildren<TextC>(includeInactive: true) ?? throw new InvalidOperationException($"{gameObject.name} has no Text");
        t.fontSize = size;
        if (alignment is { } a) t.alignment = a;
        t.bestFit = bestFit;
        if (bestFit) t.resizeTextMaxSize = size;
        return this;
    }

    public UiNode OnClick(Action call)
    {
        Get<ButtonC>().onClick.AddListener(call);
        return this;
    }

    public UiNode Interactable(bool value)
    {
        Get<Selectable>().interactable = value;
        return this;
    }

    /// <summary>Makes this control its panel's way back: Esc and the gamepad's B press it.</summary>
    public UiNode Back()
    {
        Get<Selectable>().isBack = true;
        return this;
    }

    /// <summary>
    /// A small dark label at this control's top-right corner naming its key ("E", "W / ↑"), for
    /// players who have a keyboard. It takes no presses. A label of the control's own that the
    /// chip would reach into moves left of it (set the control's size first).
    /// </summary>
    public UiNode KeyHint(string keys, int fontSize = 20)
    {
        var width = MathF.Max(30f, keys.Length * fontSize * 0.62f + 16f);
        var height = fontSize + 10f;
        Image("KeyHint", new ColorV(0.05f, 0.06f, 0.1f, 0.85f)).Anchor(UiAnchor.TopRight).Pivot(KeyHintHang, KeyHintHang).Size(width, height)
            .Rounded(8f).Outline(new ColorV(1f, 1f, 1f, 0.7f), 1.5f).Raycast(false)
            .Text("Text", keys, fontSize).Font(fontSize, TextAnchor.MiddleCenter);
        MakeRoomForKeyHint(width * KeyHintHang, height * KeyHintHang);
        return this;
    }

    /// <summary>How much of a key chip lies inside its control, across and down from the corner.</summary>
    private const float KeyHintHang = 0.75f;

    /// <summary>
    /// When the chip comes down into the line of the control's label ("Text"), the label's right
    /// edge stops short of the chip, so the text centres in the width left beside it.
    /// </summary>
    private void MakeRoomForKeyHint(float inside, float below)
    {
        if (gameObject.transform.Find("Text")?.GetComponent<TextC>() is not { } label) return;
        var box = rectTransform.size;
        var line = label.fontSize * HeadlessPainter.LineHeight;
        var lineTop = label.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y - line,
            _ => (box.Y - line) / 2f,
        };
        if (below <= lineTop) return;
        const float gap = 6f;
        var rt = label.GetComponent<RectTransform>()!;
        rt.offsetMax = new Vector2(MathF.Min(rt.offsetMax.X, -(inside + gap)), rt.offsetMax.Y);
    }

    /// <summary>Keeps this control out of the keyboard and gamepad focus (keys of its own drive it).</summary>
    public UiNode NoFocus()
    {
        Get<Selectable>().navigable = false;
        return this;
    }

    /// <summary>Where the focus starts when this control's panel comes up.</summary>
    public UiNode DefaultFocus()
    {
        Get<Selectable>().isDefaultFocus = true;
        return this;
    }

    /// <summary>What going back does on this panel when no back control of its own is on top.</summary>
    public UiNode OnBack(Action call)
    {
        (gameObject.GetComponent<BackAction>() ?? gameObject.AddComponent<BackAction>()).onBack.AddListener(call);
        return this;
    }

    /// <summary>Whether this node's graphic catches the pointer.</summary>
    public UiNode Raycast(bool value)
    {
        Get<Graphic>().raycastTarget = value;
        return this;
    }

    public UiNode Active(bool value)
    {
        gameObject.SetActive(value);
        return this;
    }

    public UiNode Fade(float alpha, bool interactable = true, bool blocksRaycasts = true)
    {
        var g = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        g.alpha = alpha;
        g.interactable = interactable;
        g.blocksRaycasts = blocksRaycasts;
        return this;
    }

    /// <summary>Adds a tween animation (a pulse, a shake...) configured by the caller.</summary>
    public UiNode Animate(Action<TweenAnimation> configure)
    {
        configure(gameObject.AddComponent<TweenAnimation>());
        return this;
    }

    public UiNode Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = gameObject.AddComponent<T>();
        configure?.Invoke(c);
        return this;
    }

    public UiNode With<T>(Action<T> configure) where T : class
    {
        configure(Get<T>());
        return this;
    }

    public T Get<T>() where T : class =>
        gameObject.GetComponent<T>() ?? throw new InvalidOperationException($"{gameObject.name} has no {typeof(T).Name}");

    public UiNode Out(out GameObject go)
    {
        go = gameObject;
        return this;
    }

    public UiNode Out<T>(out T component) where T : Component
    {
        component = Get<T>();
        return this;
    }

    private UiNode NewChild(string name) => new(new GameObject(name, transform));

    private UiNode ContentNode() =>
        new((Get<ScrollRect>().content ?? throw new InvalidOperationException($"{gameObject.name} has no scroll content")).gameObject);
}
