using System.Globalization;
using System.Numerics;
using NozzleRush.Engine;
using Zu;

namespace NozzleRush;

/// <summary>
/// The shop panel: one slot per skin, the worn skin's picture behind a turning shine, 500 gems for a random locked
/// skin, 250 gems for a rewarded video, and the channel's more-games page on "oppo".
/// </summary>
public sealed class ShopController : Behaviour
{
    public const int UnlockPrice = 500;
    public const int VideoReward = 250;
    public const string VideoPosition = "box_mfzs";

    public const string NotEnoughTip = "钻石不足";
    public const string AllUnlockedTip = "已经全部解锁";
    public const string UnlockedTip = "解锁成功";
    public const string VideoRewardTip = "钻石+250";

    // The shine turns 0.12 degrees per frame at 60 frames a second.
    private const float ShineDegreesPerSecond = 0.12f * 60f;

    public Image? gun;
    public Text? genNum;
    /// <summary>Turned about the screen axis every frame; a world object behind the picture, so it may turn.</summary>
    public Transform? shineTransform;
    public GameObject? moreGameBtn;
    public GameObject? BTN;
    public GameObject? ADBTN;
    public List<ShopIcon> shopItem = [];
    public List<ShopIcon> shopUnLockItem = [];

    private float shineAngle;

    // The unlock button greys while the balance is short of the price (a press still says so), so the shop reads at a
    // glance; its own colours come back once the balance allows it.
    private static readonly Color ShortColor = new(0.54f, 0.56f, 0.6f, 1f);
    private static readonly Color ShortOutline = new(0.36f, 0.38f, 0.41f, 1f);
    private Image? unlockImage;
    private Color unlockColor;
    private Color unlockOutline;
    private bool? affordable;

    /// <summary>Whether the unlock button shows the balance as enough for a skin; null before the shop first opens.</summary>
    public bool? ShowsAffordable => affordable;

    protected override void OnEnable()
    {
        CheckWeapon();
        GetUnLockShop();
        ShowBalance();
        ShowAffordable();
        moreGameBtn?.SetActive(Halvo() is { } halvo && halvo.GetChannel("oppo"));
    }

    protected override void Update()
    {
        if (shineTransform is not null)
        {
            shineAngle = (shineAngle + Time.deltaTime * ShineDegreesPerSecond) % 360f;
            shineTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shineAngle * MathF.PI / 180f);
        }
        CheckWeapon();
        ShowAffordable();
    }

    private void ShowAffordable()
    {
        if (BTN is null || GameManager.Instance is not { } gm)
            return;
        if (unlockImage is null)
        {
            unlockImage = BTN.GetComponent<Image>();
            if (unlockImage is null)
                return;
            unlockColor = unlockImage.color;
            unlockOutline = unlockImage.outlineColor;
        }
        var enough = gm.GetGenNum() >= UnlockPrice;
        if (enough == affordable)
            return;
        affordable = enough;
        unlockImage.color = enough ? unlockColor : ShortColor;
        unlockImage.outlineColor = enough ? unlockOutline : ShortOutline;
    }

    /// <summary>Rebuilds the list of locked slots; the unlock buttons show only while one is left.</summary>
    public List<ShopIcon> GetUnLockShop()
    {
        shopUnLockItem.Clear();
        foreach (var item in shopItem)
        {
            if (item is not null && item.skinId is { } skin && ShopIcon.IsLocked(skin))
                shopUnLockItem.Add(item);
        }
        if (shopUnLockItem.Count == 0)
        {
            BTN?.SetActive(false);
            ADBTN?.SetActive(false);
        }
        else
        {
            BTN?.SetActive(true);
            if (ADBTN is not null)
                Halvo()?.CheckAdReady(VideoPosition, ADBTN);
        }
        return shopUnLockItem;
    }

    /// <summary>Spends 500 gems on one locked skin, chosen at random, and puts it on.</summary>
    public void OnClickUnLockByCoin()
    {
        var gm = GameManager.Instance;
        string tip;
        if (gm is null || gm.GetGenNum() < UnlockPrice)
        {
            tip = NotEnoughTip;
        }
        else if (shopUnLockItem.Count == 0)
        {
            tip = AllUnlockedTip;
        }
        else
        {
            var slot = shopUnLockItem[GameRandom.Range(0, shopUnLockItem.Count)];
            gm.UnlockSkin(slot.skinId!, true);
            slot.UnLock();
            slot.SelectWeapon();
            gm.SetGenNum(-UnlockPrice);
            Prefs.Save();
            tip = UnlockedTip;
            ShowBalance();
        }
        Halvo()?.ShowTip(tip);
        GetUnLockShop();
    }

    /// <summary>250 gems for a watched rewarded video.</summary>
    public void OnClickUnLockByAd()
    {
        Halvo()?.OnShowAd(VideoPosition, () =>
        {
            if (GameManager.Instance is not { } gm)
                return;
            gm.SetGenNum(VideoReward);
            Prefs.Save();
            Halvo()?.ShowTip(VideoRewardTip);
            ShowBalance();
        });
    }

    public void OnMoreGame() => PayManager.Instance.OpenMoreGame();

    public void OnClickBack()
    {
        if (UIManager.instance is { } ui)
            ui.ShowAndCloseAll(ui.MainUI);
    }

    // The balance label follows every spending and earning made here, so the player sees it change.
    private void ShowBalance()
    {
        if (genNum is not null && IsAlive(genNum) && GameManager.Instance is { } gm)
            genNum.text = gm.GetGenNum().ToString(CultureInfo.InvariantCulture);
    }

    private void CheckWeapon()
    {
        if (gun is null || GameManager.Instance?.vacuumSkin is not { } worn)
            return;
        SkinIcons.Ensure(worn);
        if (!ReferenceEquals(gun.sprite, worn.icon))
            gun.sprite = worn.icon;
    }

    private static HalvoManager? Halvo() => HalvoManager.instance is { } halvo && IsAlive(halvo) ? halvo : null;
}
