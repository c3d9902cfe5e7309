/*
 * Turns the life-cycle and per-frame callbacks of a component into text entries of the form
 * label.step, so a test can compare their order with an expected list.
 */
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tests.Support;

/// <summary>Writes every life-cycle step it receives into a shared journal.</summary>
public sealed class Recorder : Component, IFrameUpdate, ILateFrameUpdate, IPhysicsStep
{
    /// <summary>
    /// Starts as a private list; give several recorders the same list, with different labels, to
    /// see their steps in one order.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "r";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
    public void Update() => Note("update");
    public void LateUpdate() => Note("late");
    public void PhysicsStep() => Note("step");
}
