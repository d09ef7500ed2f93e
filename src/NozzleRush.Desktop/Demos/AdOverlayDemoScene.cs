using NozzleRush.Engine;

namespace NozzleRush.Desktop.Demos;

/// <summary>A light game screen with a rewarded video and the banner open, so the ad overlay shows over it.</summary>
public sealed class AdOverlayDemoScene : IDemoScene
{
    public static readonly Color GameColor = new(0.92f, 0.92f, 0.9f);

    public string Name => "ad-overlay";

    public void Build()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var back = new GameObject("Background", canvas.transform).AddComponent<RectTransform>();
        back.SetFill();
        back.gameObject.AddComponent<Image>().color = GameColor;

        new GameObject("HalvoManager").AddComponent<HalvoManager>();
        new GameObject("Driver").AddComponent<AdOverlayDemoDriver>();
    }
}
