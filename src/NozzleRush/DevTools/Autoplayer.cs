using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The built-in player (--autoplay): plays through the pointer only, as a newcomer would. It presses the button that
/// leads on where it is drawn (PLAY on the menu, NEXT or TRY AGAIN on the end screens), holds the pointer down while
/// the level is played and drags so that the aim point moves onto the nearest shot in flight, else the nearest
/// threat or prop ahead (<see cref="NearestTarget"/>). It stands in for the input device, so a recorder after the
/// snapshot writes what it did as an ordinary replay.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    /// <summary>How far a finger moves in one frame, in pixels.</summary>
    public const float MaxStepPixels = 6f;

    /// <summary>What is looked at: suckables from this far ahead of the body…</summary>
    public const float NearAhead = 2f;

    /// <summary>…to this far.</summary>
    public const float FarAhead = 20f;

    /// <summary>
    /// While the nozzle shoots, from this far ahead: a shot aimed at the floor at one's feet goes into it, and what
    /// lies there (often one's own last shot) is no target.
    /// </summary>
    public const float ShootingNearAhead = 5f;

    /// <summary>Things this far below the body have fallen through the floor: no aim reaches them.</summary>
    public const float FallenBelow = 2f;

    /// <summary>A person reads an end screen a moment before tapping on.</summary>
    public const float EndScreenPauseSeconds = 0.5f;

    /// <summary>Longer than a win's gem pick-up (10 s at most) and the screens after it.</summary>
    public const float NoButtonSeconds = 14f;

    /// <summary>
    /// The buttons that lead on, by the method their click calls, best first: the menu's start, the win screen's
    /// ways to the next level that need no advertisement, the fail screen's retry. Anything else on screen (shop,
    /// settings, rewards behind an advertisement) is left alone.
    /// </summary>
    public static readonly string[] LeadOnMethods = ["OnClickGameStart", "OnClickNext", "OnClickNoThanks", "OnClickOne", "FailNextLevel", "OnClickThree"];

    private Vector2 pointer;
    private bool down;
    private bool releaseNext;
    private float endScreenSince = -1f;
    private float endedAt = -1f;

    /// <param name="hold">False plays idle: it presses the buttons but never touches the level.</param>
    public Autoplayer(bool hold = true) => this.hold = hold;

    public bool hold { get; }

    /// <summary>Whether to press on from the end screens; off, it stops at the first one (<see cref="atEndScreen"/>).</summary>
    public bool pressOnFromEndScreens { get; set; } = true;

    /// <summary>
    /// Whether to take a win's reward through the needle multiplier where the win screen offers it: stop the
    /// needle, take the score, then (pressing on) continue. Off, it takes the plain reward.
    /// </summary>
    public bool takeMultiplier { get; set; }

    /// <summary>The multiplier the needle stopped on for the last win, once its score is taken; 0 before.</summary>
    public int takenMultiplier { get; private set; }

    /// <summary>
    /// A level was played to its end and its end screen has offered a button that leads on for
    /// <see cref="EndScreenPauseSeconds"/>: the moment the autoplayer presses on, or stops when it does not.
    /// </summary>
    public bool atEndScreen { get; private set; }

    /// <summary>Buttons pressed so far (a test or a summary can say how far it got).</summary>
    public int buttonsPressed { get; private set; }

    public Vector2 pointerPosition => pointer;

    public void Poll(RawInput raw, int frame)
    {
        Decide();
        Array.Clear(raw.keys);
        raw.keys[(int)KeyCode.Mouse0] = down;
        raw.pointer = pointer;
    }

    private void Decide()
    {
        if (releaseNext)
        {
            // A tap is down for one frame and up in the next.
            releaseNext = false;
            down = false;
            return;
        }
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        switch (gm.currentState)
        {
            case GameManager.State.Playing:
                endScreenSince = -1f;
                endedAt = -1f;
                atEndScreen = false;
                if (!hold)
                    return;
                down = true;
                if (IsAlive(gm.player) && Camera.main is { } cam)
                    pointer = Steer(pointer, gm.player!, cam);
                return;
            case GameManager.State.Start:
                down = false;
                if (FindLeadOnButton() is { } start)
                    Tap(start);
                return;
            default:
                down = false;
                if (endedAt < 0f)
                    endedAt = Time.unscaledTime;
                var multiplier = takeMultiplier && gm.currentState == GameManager.State.Win ? FindMultiplierStep() : null;
                if ((multiplier?.at ?? FindLeadOnButton()) is not { } next)
                {
                    GiveUpWithoutButton();
                    return;
                }
                if (endScreenSince < 0f)
                    endScreenSince = Time.unscaledTime;
                if (Time.unscaledTime - endScreenSince < EndScreenPauseSeconds)
                    return;
                if (multiplier is { leadsOn: false })
                {
                    // Stopping the needle and taking the score stay on the win screen: a pause before each.
                    Tap(next);
                    endScreenSince = -1f;
                    return;
                }
                atEndScreen = true;
                if (multiplier is { } last)
                    takenMultiplier = last.multiplier;
                if (pressOnFromEndScreens)
                    Tap(next);
                return;
        }
    }

    /// <summary>
    /// An end screen that offers nothing it knows how to press (a new screen whose buttons are not in
    /// <see cref="LeadOnMethods"/>) counts as reached once the win's pick-up is surely over, so a one-level run ends.
    /// </summary>
    private void GiveUpWithoutButton()
    {
        if (atEndScreen || Time.unscaledTime - endedAt < NoButtonSeconds)
            return;
        atEndScreen = true;
        Log.Warning($"autoplay: no button on this {GameManager.Instance?.currentState} screen leads on (known: {string.Join(", ", LeadOnMethods)}); stopping here");
    }

    private void Tap(Vector2 at)
    {
        pointer = Whole(at);
        down = true;
        releaseNext = true;
        buttonsPressed++;
    }

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    /// <summary>
    /// Where a finger on <paramref name="pointer"/> moves this frame to bring the player's aim point onto the nearest
    /// threat or prop ahead: a few pixels at most, in whole pixels as a pointer reports them, kept on the screen.
    /// </summary>
    public static Vector2 Steer(Vector2 pointer, VacuumPlayer player, Camera cam)
    {
        if (NearestTarget(player) is not { } target)
            return pointer;
        var screen = cam.WorldToScreenPoint(target);
        var want = new Vector2(screen.X, screen.Y) - player.aimTarget;
        // The aim point moves by the aim gains times the dragged pixels.
        var step = new Vector2(
            Math.Clamp(want.X / VacuumPlayer.AimGainX, -MaxStepPixels, MaxStepPixels),
            Math.Clamp(want.Y / VacuumPlayer.AimGainY, -MaxStepPixels, MaxStepPixels));
        return Vector2.Clamp(Whole(pointer + step), Vector2.Zero, new Vector2(Screen.width, Screen.height));
    }

    private static Vector2 Whole(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    /// <summary>
    /// What to aim at: the nearest shot in flight ahead of the body (a live bullet or missile the nozzle does not hold
    /// yet, whichever side it comes from), else the nearest loose thing ahead (a prop, gem, lock, enemy or spent
    /// shot); nothing that has fallen out of the corridor, and while shooting nothing at the body's feet. Null when
    /// there is nothing.
    /// </summary>
    public static Vector3? NearestTarget(VacuumPlayer player)
    {
        var body = player.transform.position;
        var near = body.Z + (player.Nozzle is { isBlowing: true } ? ShootingNearAhead : NearAhead);
        var far = body.Z + FarAhead;
        Vector3? shot = null;
        Vector3? best = null;
        foreach (var s in EngineObject.FindObjectsOfType<Suckable>())
        {
            var p = s.transform.position;
            if (p.Z <= near || p.Z >= far || p.Y < body.Y - FallenBelow)
                continue;
            if (IsLiveShot(s))
            {
                if (shot is null || Vector3.DistanceSquared(p, body) < Vector3.DistanceSquared(shot.Value, body))
                    shot = p;
            }
            else if (best is null || p.Z < best.Value.Z)
            {
                best = p;
            }
        }
        return shot ?? best;
    }

    // A shot kills on arrival unless the nozzle holds it; a bullet that has struck something is spent.
    private static bool IsLiveShot(Suckable s) => !s.IsSucked && s switch
    {
        Bullet b => !b.isHit,
        Missile => true,
        _ => false,
    };

    /// <summary>
    /// The centre of the best button on screen that leads on (see <see cref="LeadOnMethods"/>): active, interactable
    /// and the topmost thing drawn at its centre, so a covered button is not pressed; or null.
    /// </summary>
    public static Vector2? FindLeadOnButton()
    {
        var ui = UISystem.Current;
        Vector2? best = null;
        var bestRank = int.MaxValue;
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            if (!button.isActiveAndEnabled || !button.interactable)
                continue;
            var rank = Rank(button);
            if (rank >= bestRank || button.GetComponent<RectTransform>() is not { } rect)
                continue;
            var centre = rect.screenRect.center;
            if (ui.Raycast(centre) is not { } hit || !hit.transform.IsChildOf(button.transform))
                continue;
            best = centre;
            bestRank = rank;
        }
        return best;
    }

    /// <summary>
    /// The multiplier's next tap on a win screen that offers it, where the UI camera draws it: the stop button (to
    /// stop the needle, then to take the score), else the continue button that pays and leads on. Null when the
    /// multiplier is not up, a touch there would not reach the button, or the canvas covers it.
    /// </summary>
    public static (Vector2 at, bool leadsOn, int multiplier)? FindMultiplierStep()
    {
        if (EngineObject.FindObjectOfType<MainScene>() is not { UICamera: { isActiveAndEnabled: true } camera })
            return null;
        foreach (var game in EngineObject.FindObjectsOfType<MultiplierMiniGame>(includeInactive: true))
        {
            if (game.stopButton is { gameObject.activeInHierarchy: true } stop && game.isActiveAndEnabled)
                return Reachable(stop.gameObject, camera) is { } at ? (at, false, game.Multiplier) : null;
            if (game.continueButton is { activeInHierarchy: true } next && !game.IsSpinning)
                return Reachable(next, camera) is { } at ? (at, true, game.Multiplier) : null;
        }
        return null;
    }

    // Where a touch lands on the button through the camera that draws it, if nothing else takes it first.
    private static Vector2? Reachable(GameObject button, Camera camera)
    {
        var p = camera.WorldToScreenPoint(button.transform.position);
        var at = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        if (UISystem.Current.Raycast(at) is not null)
            return null;
        var ray = camera.ScreenPointToRay(at);
        var hit = Physics2D.GetRayIntersection(ray.origin, ray.direction);
        return hit.collider is { } c && c.gameObject == button ? at : null;
    }

    private static int Rank(Button button)
    {
        var rank = int.MaxValue;
        foreach (var call in button.onClick.calls)
        {
            var i = Array.IndexOf(LeadOnMethods, call.method);
            // The triple reward costs a rewarded video except after the first level, where it is the only offer.
            if (call.method == "OnClickThree" && !ProgressionSkinUI.IsFirstWin)
                continue;
            if (i >= 0 && i < rank)
                rank = i;
        }
        return rank;
    }
}
