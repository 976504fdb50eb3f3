/*
 * Records the order of component hooks for tests: each override first writes its tagged entry,
 * then some run an action supplied by the test. Probes given the same list form one timeline
 * across objects. AddTo passes the tag and list through static fields, since hooks may run inside
 * AddComponent, before the caller holds the probe.
 */
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Platform.Tests.Objects.Behavior;

/// <summary>Writes every hook it receives as "Name.Hook" and runs optional actions inside hooks.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Per thread, so tests running in parallel cannot take each other's values.
    /// </summary>
    [ThreadStatic] private static List<string>? _nextJournal;
    [ThreadStatic] private static string? _nextTag;

    /// <summary>
    /// Field initializers run during construction, which is why AddTo sets the statics beforehand;
    /// a probe added without it gets its own empty list.
    /// </summary>
    public List<string> Journal = _nextJournal ?? [];
    public string Tag = _nextTag ?? "";

    /// <summary>Adds a probe whose tag and journal are in place before its first hook runs.</summary>
    public static Probe AddTo(SceneObject o, string tag, List<string> journal)
    {
        (_nextTag, _nextJournal) = (tag, journal);
        try
        {
            return o.AddComponent<Probe>();
        }
        finally
        {
            (_nextTag, _nextJournal) = (null, null);
        }
    }
    public Action<Probe>? OnAwakeDo;
    public Action<Probe>? OnStartDo;
    public Action<Probe>? OnUpdateDo;
    public Action<Probe>? OnTriggerDo;
    public Action<Probe>? OnDestroyDo;

    private void Note(string hook) => Journal.Add($"{Tag}.{hook}");

    protected override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnTriggerEnter(Collider other) { Note("OnTriggerEnter"); OnTriggerDo?.Invoke(this); }
    protected override void OnDestroy() { Note("OnDestroy"); OnDestroyDo?.Invoke(this); }
}
