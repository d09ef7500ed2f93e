using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// Seeded nonsense through the pointer, for the level checker: PLAY is pressed as the autoplayer presses it, then
/// the finger lifts, holds, taps and drags anywhere at any speed. Its own generator, not the game's, so the game's
/// random numbers stay as they would be.
/// </summary>
public sealed class RandomFinger(int seed) : IInputSource
{
    private readonly Random random = new(seed);
    private readonly Autoplayer menus = new(hold: false) { pressOnFromEndScreens = false };
    private Vector2 pointer;
    private Vector2 velocity;
    private bool down;
    private int framesLeft;

    public int seed { get; } = seed;

    public void Poll(RawInput raw, int frame)
    {
        if (GameManager.Instance is not { currentState: GameManager.State.Playing })
        {
            menus.Poll(raw, frame);
            pointer = menus.pointerPosition;
            return;
        }
        if (framesLeft-- <= 0)
            NextGesture();
        pointer = Vector2.Clamp(pointer + velocity, Vector2.Zero, new Vector2(Screen.width, Screen.height));
        Array.Clear(raw.keys);
        raw.keys[(int)KeyCode.Mouse0] = down;
        raw.pointer = new Vector2(MathF.Round(pointer.X), MathF.Round(pointer.Y));
    }

    private void NextGesture()
    {
        var size = new Vector2(Screen.width, Screen.height);
        switch (random.Next(5))
        {
            case 0: // lift
                down = false;
                velocity = Vector2.Zero;
                framesLeft = random.Next(1, 90);
                break;
            case 1: // a tap somewhere
                down = !down;
                pointer = new Vector2(random.NextSingle(), random.NextSingle()) * size;
                velocity = Vector2.Zero;
                framesLeft = random.Next(1, 4);
                break;
            case 2: // hold still
                down = true;
                velocity = Vector2.Zero;
                framesLeft = random.Next(10, 120);
                break;
            default: // drag, slow or wild
                down = true;
                var speed = random.Next(2) == 0 ? 3f : 40f;
                velocity = new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * speed;
                framesLeft = random.Next(5, 60);
                break;
        }
    }
}
