using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Controls the "DebugMenu" scene: steps the level and the override theme, switches the menu UI, the overlay and
/// the low render scale, resets the save and starts "Main". It keeps no state of its own; everything lives in the
/// game manager or the render settings and is applied when "Main" loads.
/// </summary>
public sealed class DebugMenu : Behaviour
{
    private const float LowRenderScale = 0.75f;

    public Camera? UICamera;
    public TextMesh? levelText;
    public TextMesh? ThemeName;
    public GameObject? ThemeSelect;
    public SettingsButton? settingUi;
    public SettingsButton? settingDebugInfo;
    public SettingsButton? settingOverrideTheme;
    public SettingsButton? settingLowRes;
    public SettingsButton? settingDeveloperKeys;
    public LevelEnvironment[] Themes = [];

    /// <summary>The RESET SAVE button, hidden while its confirmation asks.</summary>
    public GameObject? resetButton;

    /// <summary>The question RESET SAVE asks ("ERASE SAVE?") with its YES and NO.</summary>
    public GameObject? resetConfirm;

    private int shownLevel = -1;

    protected override void Start()
    {
        CancelResetSave();
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        if (settingOverrideTheme is not null)
            settingOverrideTheme.isSelected = gm.overrideTheme is not null;
        if (settingUi is not null)
            settingUi.isSelected = gm.ui;
        if (settingDebugInfo is not null)
            settingDebugInfo.isSelected = gm.debugInfo;
        if (settingLowRes is not null)
            settingLowRes.isSelected = RenderSettings.renderScale < 1f;
        if (settingDeveloperKeys is not null)
            settingDeveloperKeys.isSelected = gm.developerKeys;
        settingOverrideTheme?.UpdateState();
        settingUi?.UpdateState();
        settingDebugInfo?.UpdateState();
        settingLowRes?.UpdateState();
        settingDeveloperKeys?.UpdateState();
    }

    protected override void Update()
    {
        // The back key leaves the menu as it leaves every panel: back to play, the switches left as they were.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Back();
            return;
        }
        ThemeSelect?.SetActive(settingOverrideTheme is not null && settingOverrideTheme.isSelected);
        if (GameManager.Instance is { } gm)
        {
            if (Themes.Length > 0 && ThemeName is not null && SelectedTheme(gm) is { } theme)
                ThemeName.text = theme.Name;
            if (levelText is not null && shownLevel != gm.levelIndex)
            {
                shownLevel = gm.levelIndex;
                levelText.text = (gm.levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began && UICamera is not null)
            ForwardTouch(Input.GetTouch(0).position);
    }

    private void ForwardTouch(System.Numerics.Vector2 position)
    {
        var ray = UICamera!.ScreenPointToRay(position);
        var hit = Physics2D.GetRayIntersection(ray.origin, ray.direction);
        if (hit.collider?.GetComponent<SimpleButton>() is { } button)
            button.OnTouch();
    }

    // A stored index from a longer theme list must not take the menu down.
    private LevelEnvironment? SelectedTheme(GameManager gm) =>
        gm.overrideThemeIndex >= 0 && gm.overrideThemeIndex < Themes.Length ? Themes[gm.overrideThemeIndex] : null;

    public void IncreaseLevel()
    {
        if (GameManager.Instance is { } gm)
            gm.levelIndex = Math.Min(gm.levelIndex + 1, GameManager.MaxLevel - 1);
    }

    public void DecreaseLevel()
    {
        if (GameManager.Instance is { } gm && gm.levelIndex > 0)
            gm.levelIndex--;
    }

    public void IncreaseTheme()
    {
        if (GameManager.Instance is not { } gm || Themes.Length == 0)
            return;
        gm.overrideThemeIndex++;
        if (gm.overrideThemeIndex >= Themes.Length)
            gm.overrideThemeIndex = 0;
    }

    public void DecreaseTheme()
    {
        if (GameManager.Instance is not { } gm || Themes.Length == 0)
            return;
        gm.overrideThemeIndex--;
        if (gm.overrideThemeIndex < 0)
            gm.overrideThemeIndex = Themes.Length - 1;
    }

    /// <summary>RESET SAVE asks first: a save is wiped only by its YES.</summary>
    public void AskResetSave()
    {
        if (resetConfirm is null)
            return;
        resetButton?.SetActive(false);
        resetConfirm.SetActive(true);
        askedAt = Time.unscaledTime;
    }

    // YES shares the button's row, so the second tap of a double tap could land on it: it answers only after this.
    private const float ConfirmDelay = 0.4f;
    private float askedAt = float.NegativeInfinity;

    public void CancelResetSave()
    {
        resetConfirm?.SetActive(false);
        resetButton?.SetActive(true);
    }

    /// <summary>Back to a fresh install: progress, overrides and every stored key go, then the menu reloads.</summary>
    public void ResetSave()
    {
        if (resetConfirm is not null && (!resetConfirm.activeSelf || Time.unscaledTime - askedAt < ConfirmDelay))
            return; // only the confirmation's YES resets, and not in the moment it appears
        CancelResetSave();
        if (GameManager.Instance is { } gm)
        {
            gm.levelIndex = 0;
            gm.overrideLevel = null;
            gm.overrideTheme = null;
            gm.ui = true;
            gm.debugInfo = false;
            gm.vacuumSkin = gm.defaultSkin;
        }
        Prefs.DeleteAll();
        SceneManager.LoadScene("DebugMenu");
    }

    public void TestINT()
    {
    }

    public void TestRV()
    {
    }

    /// <summary>Back to the play scene without applying the switches (the level steps are already the game's).</summary>
    public void Back() => SceneManager.LoadScene("Main");

    public void Play()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.overrideTheme = settingOverrideTheme is not null && settingOverrideTheme.isSelected ? SelectedTheme(gm) : null;
            gm.ui = settingUi is not null && settingUi.isSelected;
            gm.debugInfo = settingDebugInfo is not null && settingDebugInfo.isSelected;
            if (settingDeveloperKeys is not null)
                gm.developerKeys = settingDeveloperKeys.isSelected;
        }
        RenderSettings.renderScale = settingLowRes is not null && settingLowRes.isSelected ? LowRenderScale : 1f;
        SceneManager.LoadScene("Main");
    }
}
