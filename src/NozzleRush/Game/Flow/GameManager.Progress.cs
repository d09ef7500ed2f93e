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
        if (!levelPickedForRun)
            Prefs.SetInt(LevelIndexKey, levelIndex);
        Prefs.SetFloat("unlockLevel", unlockLevel);
        if (vacuumSkin is not null)
            Prefs.SetString("skin", vacuumSkin.id);
        Prefs.Save();
        Log.Info("[GAMEMANAGER] SAVED");
    }

    /// <summary>The store's key of the level being played (0-based).</summary>
    public const string LevelIndexKey = "levelIndex";

    /// <summary>The highest level number a store or the command line may name; far past any run, and +1 cannot overflow.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>The most gems a balance holds; adding to it saturates instead of wrapping negative.</summary>
    public const int MaxGems = 1_000_000_000;

    public int GetGenNum() => StoredInt("GenNum", MaxGems);

    /// <summary>Adds <paramref name="gen"/> (which may be negative) to the balance, kept from 0 to <see cref="MaxGems"/>, and saves it at once.</summary>
    public void SetGenNum(int gen)
    {
        AddGems(gen);
        Prefs.Save();
    }

    // The balance saturates instead of wrapping.
    private void AddGems(int gen) => Prefs.SetInt("GenNum", (int)Math.Clamp((long)GetGenNum() + gen, 0, MaxGems));

    /// <summary>A stored whole number from 0 to <paramref name="max"/>; one out of range is clamped with a warning.</summary>
    private static int StoredInt(string key, int max)
    {
        var value = Prefs.GetInt(key, 0);
        if (value >= 0 && value <= max)
            return value;
        var clamped = Math.Clamp(value, 0, max);
        Log.Warning($"Prefs: {key} {value} is out of range (0 to {max}); {clamped} is used");
        Prefs.SetInt(key, clamped);
        return clamped;
    }

    private static float StoredFloat(string key, float max)
    {
        var value = Prefs.GetFloat(key, 0f);
        if (value >= 0f && value <= max)
            return value;
        var clamped = Math.Clamp(value, 0f, max);
        Log.Warning($"Prefs: {key} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range (0 to {max}); {clamped.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used");
        Prefs.SetFloat(key, clamped);
        return clamped;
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

    /// <summary>
    /// The level template the play scene builds: the override, else the one <see cref="levelIndex"/> picks, built now if
    /// it was not yet. A level that does not load has its errors reported (file, line and column) and is passed over:
    /// <see cref="levelIndex"/> moves on to the next level that loads, so the caption and the next win follow the level
    /// played, while the store keeps the old index until a win saves (a level mended before then is played again).
    /// </summary>
    public Level? ChooseLevel()
    {
        if (overrideLevel is not null)
            return overrideLevel;
        var n = Levels.Length;
        if (IsAlive(level) || n == 0)
            return null;
        for (var passed = 0; passed < n; passed++)
        {
            var index = levelIndex + passed;
            if (Levels[index % n]?.Load() is not { } found)
                continue;
            if (passed > 0)
            {
                Log.Warning($"level {levelIndex + 1} ({Levels[levelIndex % n]?.path ?? "no path"}) does not load and is passed over: level {index + 1} is played");
                levelIndex = Math.Min(index, MaxLevel - 1);
            }
            return found;
        }
        Log.Error($"none of the {n} levels of the level group loads");
        return null;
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
