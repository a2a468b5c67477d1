/*
 * Records engine callbacks as plain strings in the order they arrive, so a test can compare a
 * whole history with a list.
 */
using System.Collections;
using Threefold.Engine;

namespace Engine.Tests.Core;

/// <summary>A component that writes down every lifecycle call, overlap and press it receives.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Contacts filters this list anew at each read, so clearing it empties both.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>Only the overlap and press calls, which physics tests care about.</summary>
    public List<string> Contacts => Calls.Where(c => c.StartsWith("Begin:", StringComparison.Ordinal) || c.StartsWith("End:", StringComparison.Ordinal) || c == "Press").ToList();

    protected internal override void Awake() => Calls.Add("Awake");

    protected internal override void OnEnable() => Calls.Add("OnEnable");

    protected internal override void Start() => Calls.Add("Start");

    protected internal override void Update() => Calls.Add("Update");

    protected internal override void OnDisable() => Calls.Add("OnDisable");

    protected internal override void OnDestroy() => Calls.Add("OnDestroy");

    protected internal override void OnPress() => Calls.Add("Press");

    /// <summary>
    /// The entry holds only the other object's name, so objects in one scene need different names
    /// to be told apart.
    /// </summary>
    protected internal override void OnOverlapBegin(BoxCollider other) =>
        Calls.Add("Begin:" + other.Owner.Name);

    protected internal override void OnOverlapEnd(BoxCollider other) =>
        Calls.Add("End:" + other.Owner.Name);

    /// <summary>
    /// Lets a test start a routine on this component from outside and keep the handle.
    /// </summary>
    public Routine Run(IEnumerator steps) => StartRoutine(steps);
}
