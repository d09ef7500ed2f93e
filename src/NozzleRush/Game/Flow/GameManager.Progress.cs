using NozzleRush.Engine;

namespace NozzleRush;

public sealed partial class GameManager
{
    public const string MainSceneName = "Main";

    public void NextLevel() => NextLevelWithoutAd();

    public void NextLevelWithoutAd() => reloadMain();

    public void reloadMain()
    {
        player = null;
        SetState(State.Start);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void DebugMenu() => SceneManager.LoadScene("DebugMenu");

    public void Save()
    {
        Prefs.SetInt("levelIndex", levelIndex);
        Prefs.SetFloat("unlockLevel", unlockLevel);
        if (vacuumSkin is not null)
            Prefs.SetString("skin", vacuumSkin.id);
        Prefs.Save();
        Log.Info("[GAMEMANAGER] SAVED");
    }

    public int GetGenNum() => Prefs.GetInt("GenNum", 0);

    /// <summary>Adds <paramref name="gen"/> (which may be negative) to the saved balance; the store is not flushed.</summary>
    public void SetGenNum(int gen) => Prefs.SetInt("GenNum", GetGenNum() + gen);

    /// <summary>
    /// Pays a won level's reward into the saved balance and flushes the store, so a reward is never lost to a quit
    /// during the reload. Every path of the win screen credits through here.
    /// </summary>
    public void CreditWinGems(int amount)
    {
        SetGenNum(amount);
        Prefs.Save();
        Log.Info("[GAMEMANAGER] WIN GEMS +" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void UnlockSkin(VacuumSkin skin, bool setSkin)
    {
        vacuumSkin = skin;
        if (IsAlive(player) && setSkin)
            player!.SetSkin(skin);
        Prefs.SetInt(skin.id, 1);
        Prefs.SetString("skin", skin.id);
        Log.Info("UNLOCKED SKIN:" + skin.id);
        Prefs.Save();
    }

    /// <summary>True while the skin is still locked (the store does not hold 1 under its id).</summary>
    public bool IsUnlockSkin(string id) => Prefs.GetInt(id, 0) != 1;

    public bool ShowInterstitial() => showAds && canShowInterstitial();

    public bool canShowInterstitial()
    {
        if (InterstitialMinLevel > levelIndex)
            return false;
        if (lastInterstitialTime == 0f)
            return true;
        return Time.time - lastInterstitialTime >= InterstitialCapSeconds;
    }

    public void Haptic(HapticType type)
    {
        if (haptics)
            Haptics.Play(type);
    }

    /// <summary>The level template the play scene builds: the override, else the one <see cref="levelIndex"/> picks.</summary>
    public Level? ChooseLevel()
    {
        if (overrideLevel is not null)
            return overrideLevel;
        if (IsAlive(level) || Levels.Length == 0)
            return null;
        return Levels[levelIndex % Levels.Length];
    }

    /// <summary>The theme for <paramref name="template"/>: every second pass through the list shows the alternates.</summary>
    public LevelEnvironment? ChooseTheme(Level template)
    {
        var theme = template.Environment;
        var n = Levels.Length;
        if (n > 0 && levelIndex >= n && levelIndex / n % 2 == 1 && template.AlternateEnvironment is not null)
            theme = template.AlternateEnvironment;
        return overrideTheme ?? theme;
    }

    internal void RaiseInterstitialClosed() => OnInterstitialClosed?.Invoke();

    internal void RaiseRewarded(bool closed)
    {
        if (closed)
            OnRewardedClosed?.Invoke();
        else
            OnRewardedReward?.Invoke();
    }
}
