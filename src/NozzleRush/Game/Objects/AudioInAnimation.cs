using NozzleRush.Engine;

namespace NozzleRush;

/// <summary>
/// A sound an animation switches on: it leaves its parent whenever it is switched on, so it plays on where it
/// started even when the animated object moves on or goes.
/// </summary>
public sealed class AudioInAnimation : Behaviour
{
    protected override void OnEnable() => transform.SetParent(null, true);
}
