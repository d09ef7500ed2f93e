using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// The game's one-line way to make a sound where something happens. Each call goes to the scene's
/// <see cref="SoundBoard"/>; without one (test scenes, the debug menu) it does nothing.
/// </summary>
public static class Sfx
{
    public static void Play(SoundCue cue, float pitch = 1f, float volume = 1f) => SoundBoard.instance?.Play(cue, pitch, volume);

    /// <summary>The nozzle swallowed <paramref name="target"/>: a pop, lower for bigger things.</summary>
    public static void Swallow(Suckable target) => SoundBoard.instance?.Swallow(target);

    /// <summary>A gem counted: a chime that climbs while gems keep coming.</summary>
    public static void Gem() => SoundBoard.instance?.Gem();
}
