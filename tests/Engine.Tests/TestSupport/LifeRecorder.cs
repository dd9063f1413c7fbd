namespace LittleFixes.Engine.Tests.TestSupport;

/// <summary>Writes every hook it receives into a shared journal as "Label.Hook", in the order they ran.</summary>
public class LifeRecorder : Component
{
    // NOTE: Awake and OnEnable run inside AddComponent, so the journal is handed over before the component exists.
    [ThreadStatic] private static List<string>? s_nextJournal;
    [ThreadStatic] private static string? s_nextLabel;

    [NotSerialized] public List<string> Journal;
    public string Label;

    /// <summary>Runs inside Update, after the entry is written (to destroy or add things mid-walk).</summary>
    [NotSerialized] public Action<LifeRecorder>? OnUpdate;

    public LifeRecorder()
    {
        Journal = s_nextJournal ?? new List<string>();
        Label = s_nextLabel ?? "";
    }

    public static LifeRecorder AddTo(GameObject go, List<string> journal, string label)
    {
        s_nextJournal = journal;
        s_nextLabel = label;
        try { return go.AddComponent<LifeRecorder>(); }
        finally { s_nextJournal = null; s_nextLabel = null; }
    }

    private void Note(string hook) => Journal.Add(Label + "." + hook);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnPointerDown() => Note("OnPointerDown");
}
