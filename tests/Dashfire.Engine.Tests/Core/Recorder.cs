using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Engine.Tests.Core;

/// <summary>Writes every step it receives into a shared journal, tagged with its object's name.</summary>
internal sealed class Recorder : Component, IUpdatable, IFixedUpdatable
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Physics steps are noisy at 60 frames a second; only tests about them want them.</summary>
    public bool RecordFixedSteps { get; set; }

    [DesignerField]
    public int Value = 1;

    protected override void Awake() => Journal.Add($"{Name}.Awake");

    protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");

    protected override void Start() => Journal.Add($"{Name}.Start");

    public void Update() => Journal.Add($"{Name}.Update");

    public void FixedUpdate()
    {
        if (RecordFixedSteps)
        {
            Journal.Add($"{Name}.FixedUpdate");
        }
    }

    protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}

/// <summary>Runs a routine handed to it and counts the resumes.</summary>
internal sealed class RoutineHost : Component
{
    public int Resumes;

    public IEnumerator<Wait> Repeat(Wait wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            Resumes++;
        }
    }
}
