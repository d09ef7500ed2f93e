namespace NozzleRush.Engine;

/// <summary>
/// A component that can make ahead what its copy's first life would make in play. <see cref="PrefabPool"/> calls it on
/// every copy made with the level (<see cref="EngineObject.Prewarm"/>), while the copy is still switched off.
/// </summary>
public interface IPrewarmable
{
    /// <summary>
    /// The copy was just made and is off: no Awake has run and none of its objects is active. Make here what the
    /// component's Awake or first use would allocate, leaving its behaviour in play as it would have been.
    /// </summary>
    void Prewarm();
}
