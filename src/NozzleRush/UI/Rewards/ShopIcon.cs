using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>One slot of the shop: the skin's picture, a lock while it is locked, and a highlight while it is worn.</summary>
public sealed class ShopIcon : Behaviour
{
    private static readonly RuntimeLocal<ShopIcon> selected = new();

    public VacuumSkin? skinId;
    public Sprite? iconSelected;
    public Sprite? iconInactive;
    public Image? iconImage;
    public Image? gunImage;
    public Image? gunLocked;
    public bool isSelected;
    public bool isLocked;

    /// <summary>The slot selected last, shared by every slot of the game.</summary>
    public static ShopIcon? currentlySelected
    {
        get => selected.Value is { } s && IsAlive(s) ? s : null;
        private set => selected.Value = value;
    }

    /// <summary>A skin is locked until the store holds 1 under its id.</summary>
    public static bool IsLocked(VacuumSkin skin) => Prefs.GetInt(skin.id, 0) != 1;

    protected override void OnEnable()
    {
        if (skinId is null)
            return;
        isLocked = IsLocked(skinId);
        gunLocked?.gameObject.SetActive(isLocked);
        SkinIcons.Ensure(skinId);
        if (gunImage is not null)
        {
            gunImage.sprite = skinId.icon;
            // A locked skin shows as its silhouette until it is unlocked.
            gunImage.color = isLocked ? new Color(0.35f, 0.38f, 0.45f) : Color.white;
        }
        if (GameManager.Instance?.vacuumSkin is { } worn && ReferenceEquals(worn, skinId))
            SelectWeapon();
        else
            Deselect();
    }

    /// <summary>The slot's press: selects it and puts its skin on the player; a locked slot does nothing.</summary>
    public void SelectWeapon()
    {
        if (isLocked)
            return;
        if (currentlySelected is { } other && other != this)
            other.Deselect();
        if (iconImage is not null && iconSelected is not null)
            iconImage.sprite = iconSelected;
        if (iconImage is not null)
            iconImage.color = SelectedColor;
        isSelected = true;
        currentlySelected = this;
        if (GameManager.Instance is { } gm && skinId is not null)
        {
            gm.vacuumSkin = skinId;
            if (gm.player is { } player && IsAlive(player))
                player.SetSkin(skinId);
        }
    }

    public void UnLock()
    {
        isLocked = false;
        gunLocked?.gameObject.SetActive(false);
        if (gunImage is not null)
            gunImage.color = Color.white;
    }

    public void Deselect()
    {
        isSelected = false;
        if (iconImage is not null && iconInactive is not null)
            iconImage.sprite = iconInactive;
        if (iconImage is not null)
            iconImage.color = InactiveColor;
    }

    // Without slot pictures the background colour carries the highlight.
    private static readonly Color SelectedColor = new(1f, 0.78f, 0.2f);
    private static readonly Color InactiveColor = new(1f, 1f, 1f, 0.85f);
}
