/*
 * Gives engine tests a component whose journal shows which hooks ran and in what order, as
 * "tag.hook" entries that several probes can write into one list.
 */
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Physics;

namespace Rollbeat.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Set it in the initialiser, before AddComponent, so that the earliest hooks also land in the
    /// shared list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "p";

    public List<string> Contacts { get; } = [];

    public Action<Probe>? OnUpdateAction { get; set; }

    protected override void Awake() => Journal.Add($"{Tag}.awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.enable");

    protected override void Start() => Journal.Add($"{Tag}.start");

    protected override void Update()
    {
        Journal.Add($"{Tag}.update");
        // Runs after the update entry is written, so whatever the action journals comes behind it.
        OnUpdateAction?.Invoke(this);
    }

    protected override void FixedUpdate() => Journal.Add($"{Tag}.fixed");

    protected override void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Tag}.enter:{other.Name}");
        Contacts.Add(other.Name);
    }

    protected override void OnDisable() => Journal.Add($"{Tag}.disable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.destroy");

    public void Ping() => Journal.Add($"{Tag}.ping");
}
