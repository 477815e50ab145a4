namespace Strata.Platform;

/// <summary>
/// Builds the standard widgets out of images and labels, the way scenes lay out their menus.
/// Positions are local positions (relative to the parent's centre, y up) in canvas units.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas with a raycaster, for the given layout size.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, float referenceWidth = 1920, float referenceHeight = 1080)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vec2(referenceWidth, referenceHeight);
        canvas.SortOrder = sortOrder;
        o.AddComponent<GraphicRaycaster>();
        var (w, h) = Canvas.RenderSize(Engine.Current);
        canvas.ApplyLayout(w, h);
        return canvas;
    }

    /// <summary>An empty UI object (a group) with a rectangle.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vec3(position.x, position.y, 0);
        var rect = o.AddComponent<RectTransform>();
        rect.Size = size;
        return rect;
    }

    public static Image CreateImage(Transform parent, string name, Vec2 position, Vec2 size, Rgba color, Sprite? sprite = null)
    {
        var image = CreateRect(parent, name, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text CreateText(Transform parent, string name, Vec2 position, Vec2 size, string text,
        float fontSize = UiStyle.FontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Rgba? color = null)
    {
        var label = CreateRect(parent, name, position, size).SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? UiStyle.Label;
        return label;
    }

    /// <summary>A button with a centred caption in a child object named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, Vec2 position, Vec2 size, string caption, Action? onClick = null,
        float fontSize = UiStyle.FontSize, Rgba? color = null)
    {
        var image = CreateImage(parent, name, position, size, color ?? UiStyle.Button);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateText(image.Transform, "Text", Vec2.zero, size, caption, fontSize, TextAnchor.MiddleCenter, UiStyle.ButtonText);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A check box with its label to the right; the object's rectangle covers both, so the label is clickable too.</summary>
    public static Toggle CreateToggle(Transform parent, string name, Vec2 position, Vec2 size, string caption, bool isOn)
    {
        var area = CreateImage(parent, name, position, size, Rgba.clear);
        float box = size.y;
        float left = -size.x * 0.5f + box * 0.5f;
        var background = CreateImage(area.Transform, "Background", new Vec2(left, 0), new Vec2(box, box), UiStyle.Button);
        var check = CreateImage(background.Transform, "Checkmark", Vec2.zero, new Vec2(box * 0.8f, box * 0.8f), UiStyle.Accent, UiSprites.Check);
        check.RaycastTarget = false;
        float textWidth = size.x - box - UiStyle.Padding;
        CreateText(area.Transform, "Label", new Vec2(size.x * 0.5f - textWidth * 0.5f, 0), new Vec2(textWidth, size.y),
            caption, UiStyle.FontSize, TextAnchor.MiddleLeft);
        var toggle = area.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: track, accent fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vec2 position, Vec2 size, float min, float max, float value, bool wholeNumbers = false)
    {
        var track = CreateImage(parent, name, position, size, UiStyle.Track);
        var fill = CreateImage(track.Transform, "Fill", Vec2.zero, size, UiStyle.Accent);
        fill.RaycastTarget = false;
        float knob = size.y * 1.6f;
        var handle = CreateImage(track.Transform, "Handle", Vec2.zero, new Vec2(knob, knob), UiStyle.Button, UiSprites.Disc);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A scrollbar with a handle covering <paramref name="handleSize"/> of the track.</summary>
    public static Scrollbar CreateScrollbar(Transform parent, string name, Vec2 position, Vec2 size, int steps, float handleSize,
        SlideDirection direction = SlideDirection.LeftToRight)
    {
        var track = CreateImage(parent, name, position, size, UiStyle.Track);
        var handle = CreateImage(track.Transform, "Handle", Vec2.zero, size, UiStyle.Button);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.TargetGraphic = handle;
        bar.HandleRect = handle.Rect;
        bar.Direction = direction;
        bar.Size = handleSize;
        bar.NumberOfSteps = steps;
        bar.SetValueWithoutNotify(0f);
        return bar;
    }

    /// <summary>
    /// A vertical scroll view: a clipping viewport with the content (add children to
    /// <see cref="ScrollRect.Content"/>, size it or give it a layout) and a thin bar on the right.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vec2 position, Vec2 size, float barWidth = 12f)
    {
        var viewport = CreateImage(parent, name, position, size, UiStyle.ScrollBackground);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = CreateRect(viewport.Transform, "Content", Vec2.zero, new Vec2(size.x - barWidth, size.y));
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content;
        if (barWidth > 0f)
        {
            var bar = CreateScrollbar(viewport.Transform, name + " Bar", new Vec2(size.x * 0.5f - barWidth * 0.5f, 0), new Vec2(barWidth, size.y), 0, 1f,
                SlideDirection.TopToBottom);
            scroll.VerticalScrollbar = bar;
            content.Transform.LocalPosition = new Vec3(-barWidth * 0.5f, 0, 0);
        }
        scroll.Offset = 0f;
        return scroll;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField CreateInputField(Transform parent, string name, Vec2 position, Vec2 size, string placeholder)
    {
        var background = CreateImage(parent, name, position, size, UiStyle.FieldBackground);
        var inner = new Vec2(size.x - 2 * UiStyle.Padding, size.y);
        var hint = CreateText(background.Transform, "Placeholder", Vec2.zero, inner, placeholder, UiStyle.FontSize, TextAnchor.MiddleLeft, UiStyle.Placeholder);
        var text = CreateText(background.Transform, "Text", Vec2.zero, inner, "", UiStyle.FontSize, TextAnchor.MiddleLeft, UiStyle.ButtonText);
        text.Wrap = false;
        var field = background.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A floating joystick over an invisible press area; the stick shows where a press starts.</summary>
    public static Joystick CreateJoystick(Transform parent, string name, Vec2 position, Vec2 areaSize, float stickDiameter)
    {
        var area = CreateImage(parent, name, position, areaSize, Rgba.clear);
        var background = CreateImage(area.Transform, "Background", Vec2.zero, new Vec2(stickDiameter, stickDiameter), UiStyle.JoystickBase, UiSprites.Disc);
        background.RaycastTarget = false;
        float knob = stickDiameter * 0.45f;
        var handle = CreateImage(background.Transform, "Handle", Vec2.zero, new Vec2(knob, knob), UiStyle.JoystickKnob, UiSprites.Disc);
        handle.RaycastTarget = false;
        var stick = area.SceneObject.AddComponent<Joystick>();
        stick.Background = background.Rect;
        stick.Handle = handle.Rect;
        return stick;
    }

    /// <summary>An invisible area that reports presses.</summary>
    public static TouchField CreateTouchField(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var area = CreateImage(parent, name, position, size, Rgba.clear);
        return area.SceneObject.AddComponent<TouchField>();
    }
}
