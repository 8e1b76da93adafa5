/*
 * Records a node's lifecycle calls as "Name.Call" entries, so probes sharing one list show their
 * relative order.
 */
using Tillmora.Engine.Core;

namespace Tillmora.Engine.Tests;

/// <summary>A node that writes each lifecycle call into a shared log.</summary>
internal class Probe : Node
{
    private readonly List<string> log;

    public Probe(string name, List<string> log)
        : base(name)
    {
        this.log = log;
    }

    public int Updates { get; private set; }

    public Action<Probe>? OnUpdateDo { get; set; }

    protected override void Awake() => log.Add($"{Name}.Awake");

    protected override void OnEnable() => log.Add($"{Name}.OnEnable");

    protected override void Start() => log.Add($"{Name}.Start");

    protected override void Update(float deltaTime)
    {
        // Counted and logged before the hook runs, so an update whose hook throws still leaves its
        // count and entry.
        Updates++;
        log.Add($"{Name}.Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => log.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => log.Add($"{Name}.OnDestroy");
}
