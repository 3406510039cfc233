using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public sealed class LifecycleRecorder : Component
{
    public List<string>? Journal;
    public string Label = "";

    /// <summary>Attaches a recorder that writes into the journal from its very first call.</summary>
    public static LifecycleRecorder Attach(Entity entity, List<string> journal, string label) =>
        (LifecycleRecorder)entity.AddComponent(new LifecycleRecorder { Journal = journal, Label = label });

    private void Note(string what) => (Journal ??= new List<string>()).Add(Label + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
