/*
 * Writes each life-cycle hook to a shared list as "Tag:hook", so that a test can compare the order
 * of calls across components with one list.
 */
namespace Kesto.Core.Tests;

/// <summary>A component that records its hooks, for life-cycle tests.</summary>
public class Probe : Component
{
    /// <summary>
    /// Static, so entries from earlier probes and tests remain until a test clears it.
    /// </summary>
    public static readonly List<string> Calls = [];

    public Action<Probe>? OnUpdateAction;

    public string Tag = "";

    public Probe? Other;

    public SceneObject? Target;

    public int Updates;

    private void Record(string hook) => Calls.Add($"{Tag}:{hook}");

    protected internal override void OnCreate() => Record("create");

    protected internal override void OnEnable() => Record("enable");

    protected internal override void OnStart() => Record("start");

    protected internal override void OnUpdate()
    {
        Updates++;
        Record("update");
        // Runs after the counter and the record, so the callback sees this update already counted.
        // It may set OnUpdateAction to null to run only once.
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnEndOfFrame() => Record("end");

    protected internal override void OnDisable() => Record("disable");

    protected internal override void OnDestroy() => Record("destroy");
}
