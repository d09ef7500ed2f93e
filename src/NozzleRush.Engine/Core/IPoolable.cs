namespace NozzleRush.Engine;

/// <summary>A component of a pooled copy that wants to hear when the copy goes back to its <see cref="PrefabPool"/>.</summary>
public interface IPoolable
{
    /// <summary>
    /// The copy is released: called at the end of the frame, just before it is switched off. Let go of it here
    /// (drop it from lists that hold it), since the same object comes back as a new copy at its next spawn.
    /// </summary>
    void OnReleased();
}
