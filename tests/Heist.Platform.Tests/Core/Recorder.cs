/*
 * Turns the order of engine calls into a list that tests can compare. Each override passes its
 * moment to Note, which appends to one static Journal shared by all recorders, so tests clear it
 * before the part they check.
 */
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

/// <summary>Writes every engine moment it receives into a shared journal, as "name:moment".</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public string label = "";

    /// <summary>
    /// A label wins over the object's name: "car" gives "car:update", an empty label on A gives
    /// "A:update".
    /// </summary>
    private void Note(string moment) => Journal.Add($"{(label.Length > 0 ? label : Name)}:{moment}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnStart() => Note("start");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDestroyed() => Note("destroyed");

    public void Ping() => Note("ping");
    public void PingWith(int n) => Note($"ping{n}");
}
