namespace Engine;

/// <summary>
/// Builds the standard controls as new scene objects (not yet under a canvas: the caller parents them): a panel,
/// a button with its label, a text, an image, a raw image and a toggle with its box, check mark and label; each
/// with the sprites of <see cref="Resources"/> (a missing sprite draws the plain colour).
/// </summary>
public static class DefaultControls
{
    /// <summary>The sprites the controls are drawn with.</summary>
    public struct Resources
    {
        public Sprite? standard;
        public Sprite? background;
        public Sprite? inputField;
        public Sprite? knob;
        public Sprite? checkmark;
        public Sprite? dropdown;
        public Sprite? mask;
    }

    private static readonly Vector2 s_thickSize = new(160f, 30f);
    private static readonly Vector2 s_thinSize = new(160f, 20f);
    private static readonly Vector2 s_imageSize = new(100f, 100f);
    private static readonly Color s_panelColor = new(1f, 1f, 1f, 0.392f);
    private static readonly Color s_textColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);

    /// <summary>A half-transparent sliced panel stretched over its parent.</summary>
    public static GameObject CreatePanel(Resources resources)
    {
        GameObject panel = Element("Panel", s_imageSize);
        var rt = (RectTransform)panel.transform;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = Vector2.zero;
        Image image = panel.AddComponent<Image>();
        image.sprite = resources.background;
        image.type = Image.Type.Sliced;
        image.color = s_panelColor;
        return panel;
    }

    /// <summary>A sliced button of 160 × 30 with a centred label "Button".</summary>
    public static GameObject CreateButton(Resources resources)
    {
        GameObject root = Element("Button", s_thickSize);
        GameObject label = Element("Text", Vector2.zero);
        Parent(label, root);
        Image image = root.AddComponent<Image>();
        image.sprite = resources.standard;
        image.type = Image.Type.Sliced;
        Button button = root.AddComponent<Button>();
        button.targetGraphic = image;
        Text text = label.AddComponent<Text>();
        text.text = "Button";
        text.alignment = TextAnchor.MiddleCenter;
        text.color = s_textColor;
        Stretch((RectTransform)label.transform);
        return root;
    }

    /// <summary>A text "New Text" of 160 × 30 in the default font settings.</summary>
    public static GameObject CreateText(Resources resources)
    {
        GameObject go = Element("Text", s_thickSize);
        Text text = go.AddComponent<Text>();
        FontData.defaultFontData.ApplyTo(text);
        text.text = "New Text";
        text.color = s_textColor;
        return go;
    }

    public static GameObject CreateImage(Resources resources)
    {
        GameObject go = Element("Image", s_imageSize);
        go.AddComponent<Image>();
        return go;
    }

    public static GameObject CreateRawImage(Resources resources)
    {
        GameObject go = Element("RawImage", s_imageSize);
        go.AddComponent<RawImage>();
        return go;
    }

    /// <summary>A toggle of 160 × 20, on, with its background box, its check mark and the label "Toggle".</summary>
    public static GameObject CreateToggle(Resources resources)
    {
        GameObject root = Element("Toggle", s_thinSize);
        GameObject background = Element("Background", new Vector2(20f, 20f));
        GameObject checkmark = Element("Checkmark", new Vector2(20f, 20f));
        GameObject label = Element("Label", Vector2.zero);
        Parent(background, root);
        Parent(checkmark, background);
        Parent(label, root);

        var bgRect = (RectTransform)background.transform;
        bgRect.anchorMin = new Vector2(0f, 1f);
        bgRect.anchorMax = new Vector2(0f, 1f);
        bgRect.anchoredPosition = new Vector2(10f, -10f);
        Image bg = background.AddComponent<Image>();
        bg.sprite = resources.standard;
        bg.type = Image.Type.Sliced;

        Image check = checkmark.AddComponent<Image>();
        check.sprite = resources.checkmark;

        Text text = label.AddComponent<Text>();
        text.text = "Toggle";
        text.color = s_textColor;
        var labelRect = (RectTransform)label.transform;
        labelRect.anchorMin = Vector2.zero;
        labelRect.anchorMax = Vector2.one;
        labelRect.offsetMin = new Vector2(23f, 1f);
        labelRect.offsetMax = new Vector2(-5f, -2f);

        Toggle toggle = root.AddComponent<Toggle>();
        toggle.isOn = true;
        toggle.graphic = check;
        toggle.targetGraphic = bg;
        return root;
    }

    private static GameObject Element(string name, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = size;
        return go;
    }

    private static void Parent(GameObject child, GameObject parent) => child.transform.SetParent(parent.transform, false);

    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
    }
}
