using NozzleRush.Engine;

namespace NozzleRush.Engine.Tests.Core;

/// <summary>Records every lifecycle call it receives into a shared journal, tagged with its label and frame.</summary>
internal sealed class Recorder : Behaviour
{
    public static readonly List<string> Journal = [];
    public string label = "";
    public Action<Recorder>? onUpdate;

    private void Note(string what) => Journal.Add($"{label}.{what}@{Time.frameCount}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
