/*
 * Builds a canvas by code, with live controls and fixed captions, to exercise text, sliced and
 * filled images, and click handling. Build works from back to front, creating each widget through
 * Element or Label under its parent and then adjusting it. One UIDemoController on the canvas
 * receives the button's and toggle's events; Build also gives it the status text, the radial and
 * its percentage, which it rewrites on each press. The starting texts are literals and must be
 * kept in step with the starting fill amounts.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>
/// A settings-style panel on a 1080 × 1920 canvas: a title bar, a button, a toggle, a radial and a horizontal fill,
/// and English, Chinese and mixed captions. Window tests read the caption rects below.
/// </summary>
internal sealed class UIDemoScene : IDemoScene
{
    public static readonly Color Background = new(0.11f, 0.14f, 0.25f);
    public static readonly Color PanelColor = new(0.96f, 0.95f, 0.92f);
    public static readonly Color CaptionColor = new(0.13f, 0.13f, 0.16f);

    // Canvas units from the canvas centre (the panel is centred), for tests that look at the pixels.
    public static readonly Vector2 PanelSize = new(900, 1400);
    /// <summary>
    /// Positions are relative to the panel's centre and hold for the canvas only while the panel
    /// itself stays at zero. This caption covers y from 385 to 475, the Chinese one 295 to 385, so
    /// the two just touch.
    /// </summary>
    public static readonly Vector2 EnglishCaptionPosition = new(0, 430);
    public static readonly Vector2 ChineseCaptionPosition = new(0, 340);
    public static readonly Vector2 CaptionSize = new(800, 90);
    public static readonly Vector2 ButtonPosition = new(0, 160);
    public static readonly Vector2 ButtonSize = new(600, 150);

    public string Name => "ui-demo";

    public void Build()
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        // Added before the widgets because the button and toggle name it as their event target;
        // its own references are filled in as the widgets come into being.
        var controller = canvasGo.AddComponent<UIDemoController>();

        var back = Element(canvas.transform, "Background", Vector2.Zero, Vector2.Zero);
        // Stretches over the whole canvas, which replaces the zero size passed above.
        back.SetFill();
        back.gameObject.AddComponent<Image>().color = Background;
        back.gameObject.GetComponent<Image>()!.raycastTarget = false;

        var panel = Element(canvas.transform, "Panel", Vector2.Zero, PanelSize);
        var panelImage = panel.gameObject.AddComponent<Image>();
        panelImage.sprite = ProceduralSprites.RoundedPanel(28, rim: 6, rimShade: 0.78f);
        panelImage.type = ImageType.Sliced;
        panelImage.color = PanelColor;

        // Flush with the panel's top: half of 1400 less half of 180 is 610. Its width and corner
        // radius of 28 also follow the panel's, so change them together.
        var title = Element(panel.transform, "TitleBar", new Vector2(0, 610), new Vector2(900, 180));
        var titleImage = title.gameObject.AddComponent<Image>();
        titleImage.color = new Color(0.23f, 0.43f, 0.91f);
        titleImage.cornerRadius = 28f;
        Label(title.transform, "Title", Vector2.Zero, new Vector2(860, 160), "UI DEMO · 界面演示", 72, Color.white, TextAnchor.MiddleCenter);

        Label(panel.transform, "EnglishCaption", EnglishCaptionPosition, CaptionSize, "SETTINGS", 72, CaptionColor, TextAnchor.MiddleCenter);
        Label(panel.transform, "ChineseCaption", ChineseCaptionPosition, CaptionSize, "游戏设置", 72, CaptionColor, TextAnchor.MiddleCenter);

        var button = Element(panel.transform, "PlayButton", ButtonPosition, ButtonSize);
        var buttonImage = button.gameObject.AddComponent<Image>();
        buttonImage.color = new Color(1f, 0.55f, 0.05f);
        // Half the button's height of 150, which makes the ends full half circles.
        buttonImage.cornerRadius = 75f;
        buttonImage.outlineWidth = 6f;
        buttonImage.outlineColor = new Color(0.75f, 0.36f, 0f);
        var play = button.gameObject.AddComponent<Button>();
        // The handler is bound by its name as a string; nameof keeps that string right when the
        // method is renamed.
        play.onClick.calls.Add(new SceneEventCall { target = controller, method = nameof(UIDemoController.OnPlay) });
        Label(button.transform, "Caption", Vector2.Zero, ButtonSize, "PLAY 开始游戏", 60, Color.white, TextAnchor.MiddleCenter);

        controller.status = Label(panel.transform, "Status", new Vector2(0, 30), new Vector2(800, 70), "Pressed 0 × · 已按 0 次", 44, CaptionColor, TextAnchor.MiddleCenter);

        // Toggle: a box, its check mark, and a caption.
        var toggleRow = Element(panel.transform, "SoundToggle", new Vector2(0, -90), new Vector2(640, 110));
        // Invisible, but it gives the whole row a surface for pointer hits, so a click on the
        // caption also works the toggle.
        var hit = toggleRow.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = Element(toggleRow.transform, "Box", Vector2.Zero, new Vector2(100, 100));
        // Anchors and pivot at the middle of the left edge make position zero mean flush left. In
        // a row 640 wide the box covers x from -320 to -220 about the row's centre, and the
        // caption, 500 wide and centred at 70, starts at -180, leaving a gap of 40.
        box.anchorMin = box.anchorMax = new Vector2(0, 0.5f);
        box.pivot = new Vector2(0, 0.5f);
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.color = Color.white;
        boxImage.cornerRadius = 18f;
        boxImage.outlineWidth = 6f;
        boxImage.outlineColor = new Color(0.35f, 0.35f, 0.4f);
        var check = Element(box.transform, "Check", Vector2.Zero, new Vector2(60, 60)).gameObject.AddComponent<Image>();
        check.color = new Color(0.18f, 0.7f, 0.35f);
        check.cornerRadius = 12f;
        var toggle = toggleRow.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = check;
        toggle.onValueChanged.calls.Add(new SceneEventCall { target = controller, method = nameof(UIDemoController.OnSound) });
        var toggleLabel = Label(toggleRow.transform, "Caption", new Vector2(70, 0), new Vector2(500, 100), "Sound 声音", 56, CaptionColor, TextAnchor.MiddleLeft);
        toggleLabel.raycastTarget = false;

        // Radial fill with its percentage, beside a horizontal bar.
        var dial = Element(panel.transform, "Dial", new Vector2(-250, -290), new Vector2(220, 220));
        var dialBack = dial.gameObject.AddComponent<Image>();
        dialBack.color = new Color(0.85f, 0.84f, 0.8f);
        dialBack.cornerRadius = 110f;
        var radial = Element(dial.transform, "Fill", Vector2.Zero, new Vector2(220, 220)).gameObject.AddComponent<Image>();
        radial.color = new Color(0.58f, 0.3f, 0.9f);
        radial.cornerRadius = 110f;
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = 2;
        // Must match the "67%" label below, as nothing computes that text before the first press.
        // Each press adds 0.1 and wraps just above 1: 0.77, 0.87, 0.97, then 1.07 becomes about
        // 0.07 and shows 7%.
        radial.fillAmount = 0.67f;
        // Painted in the panel's colour over the fill, it leaves a ring (220 - 150) / 2 = 35
        // thick. It has to come after the fill and before the percentage, or it would lie under
        // the one or cover the other.
        var hole = Element(dial.transform, "Hole", Vector2.Zero, new Vector2(150, 150)).gameObject.AddComponent<Image>();
        hole.color = PanelColor;
        hole.cornerRadius = 75f;
        controller.radial = radial;
        controller.radialLabel = Label(dial.transform, "Percent", Vector2.Zero, new Vector2(150, 80), "67%", 44, CaptionColor, TextAnchor.MiddleCenter);

        var bar = Element(panel.transform, "Bar", new Vector2(130, -250), new Vector2(440, 56));
        var barBack = bar.gameObject.AddComponent<Image>();
        barBack.color = new Color(0.85f, 0.84f, 0.8f);
        barBack.cornerRadius = 28f;
        var barFill = Element(bar.transform, "Fill", Vector2.Zero, new Vector2(440, 56)).gameObject.AddComponent<Image>();
        barFill.color = new Color(0.18f, 0.7f, 0.35f);
        barFill.cornerRadius = 28f;
        barFill.type = ImageType.Filled;
        barFill.fillMethod = FillMethod.Horizontal;
        // The caption's "40%" is written by hand and no handler updates either, so change both
        // together.
        barFill.fillAmount = 0.4f;
        Label(panel.transform, "BarCaption", new Vector2(130, -330), new Vector2(440, 60), "Progress 进度 40%", 40, CaptionColor, TextAnchor.MiddleCenter);

        Label(panel.transform, "Mixed", new Vector2(0, -530), new Vector2(800, 200),
            "Mixed text 混合文字: 没有视频广告 / 沒有視頻廣告 — no video right now, 钻石不足 means not enough gems.",
            40, CaptionColor, TextAnchor.UpperCenter);
    }

    /// <summary>
    /// Leaves anchors and pivot at their defaults; a caller that needs others, like the toggle's
    /// box, sets them on the returned transform.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string text, int fontSize, Color color, TextAnchor alignment)
    {
        var label = Element(parent, name, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        // Keeps captions from taking pointer hits meant for the control behind them, such as the
        // play button.
        label.raycastTarget = false;
        return label;
    }
}
