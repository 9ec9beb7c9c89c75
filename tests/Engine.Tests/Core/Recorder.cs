/*
 * Gives the engine tests a component whose lifecycle calls can be read back as text, in order. On
 * and Make attach it to an object, and each override then appends a line to Events. When several
 * recorders share one list, its order shows how their calls interleave. The hooks let a test run
 * its own code from inside a call, after that call's line is written.
 */
namespace CoilRush.Engine.Tests;

/// <summary>A behaviour that writes each lifecycle call as "label.Call" into a list shared by a test.</summary>
public class Recorder : Behaviour
{
    public List<string> Events { get; set; } = new();
    public string Label { get; set; } = "";
    /// <summary>Off: Update and LateUpdate still run their hooks but are not written down.</summary>
    public bool RecordTicks { get; set; } = true;
    public int Value { get; set; }

    public Action<Recorder>? AwakeHook { get; set; }
    public Action<Recorder>? StartHook { get; set; }
    public Action<Recorder>? UpdateHook { get; set; }
    public Action<Recorder>? LateUpdateHook { get; set; }

    public static Recorder On(GameObject go, List<string> events, string? label = null)
    {
        // List and label are set before attaching, so a lifecycle call made during AddComponent
        // already writes to the shared list under the right label.
        var r = new Recorder { Events = events, Label = label ?? go.Name };
        go.AddComponent(r);
        return r;
    }

    public static Recorder Make(World world, string name, List<string> events, Transform? parent = null, bool active = true) =>
        On(new GameObject(world, name, parent, active), events);

    private void Add(string call) => Events.Add($"{Label}.{call}");

    protected internal override void Awake() { Add("Awake"); AwakeHook?.Invoke(this); }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() { Add("Start"); StartHook?.Invoke(this); }
    /// <summary>
    /// The hook runs even with RecordTicks off, so a test can act each frame without filling the
    /// list.
    /// </summary>
    protected internal override void Update() { if (RecordTicks) Add("Update"); UpdateHook?.Invoke(this); }
    protected internal override void LateUpdate() { if (RecordTicks) Add("LateUpdate"); LateUpdateHook?.Invoke(this); }
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnTriggerEnter(Collider other) => Add($"Enter({other.GameObject.Name})");
    protected internal override void OnTriggerExit(Collider other) => Add($"Exit({other.GameObject.Name})");

    // Targets of delayed calls by name.
    public void Ping() => Add($"Ping@{World.Frame}");
    /// <summary>
    /// Cancels by method name, so it reaches calls that were scheduled with nameof(Ping).
    /// </summary>
    public void StopPinging() { Add($"Stop@{World.Frame}"); CancelInvoke(nameof(Ping)); }
}
