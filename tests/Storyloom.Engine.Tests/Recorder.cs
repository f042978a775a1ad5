/*
 * Lets tests check the order of life-cycle calls: each override appends "tag.event" to Journal.
 * When several recorders, or a recorder and a routine, are given the same list, their entries
 * interleave in call order.
 */
namespace Storyloom.Engine.Tests;

/// <summary>A behaviour that writes each life-cycle call, tagged with its name, into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "r";

    public Action<Recorder>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Tag}.awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.enable");

    protected override void Start() => Journal.Add($"{Tag}.start");

    protected override void Update()
    {
        // The entry is written before the callback runs, so whatever the callback adds comes after
        // it.
        Journal.Add($"{Tag}.update");
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate() => Journal.Add($"{Tag}.fixed");

    protected override void OnDisable() => Journal.Add($"{Tag}.disable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.destroy");
}
