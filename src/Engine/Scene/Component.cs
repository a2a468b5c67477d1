using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Threefold.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// <para>
/// Lifecycle: <see cref="Awake"/> runs once when the component first finds its object active in
/// the hierarchy (at once when added to an active object, or at the first activation of an
/// inactive one); <see cref="OnEnable"/> follows every time the component becomes enabled and
/// active; <see cref="Start"/> runs once, in the start phase of the next frame, before its first
/// <see cref="Update"/>; <see cref="OnDisable"/> when it stops being enabled and active;
/// <see cref="OnDestroy"/> when its object is destroyed at the end of the frame.
/// </para>
/// <para>
/// One frame (see <see cref="Scene.Step"/>): clock → input (pointer and keys; presses reach
/// <see cref="OnPress"/>) → starts → updates → routines → physics (overlap begin/end) →
/// destruction. Drawing is collected by the host after the frame.
/// </para>
/// <para>
/// Routines are C# iterators started by <see cref="StartRoutine"/>. They belong to the component
/// that started them and end when its object is deactivated or destroyed; disabling the component
/// alone does not stop them. A routine yields only these: <c>null</c> (or <see cref="Wait.NextFrame"/>)
/// waits one frame; <see cref="Wait.Seconds"/> waits in scaled time, <see cref="Wait.RealSeconds"/>
/// in real time; <see cref="Wait.Until"/> and <see cref="Wait.While"/> test their condition once per
/// frame from the next frame on; a <see cref="Routine"/> (or <see cref="Wait.For"/>) waits until that
/// routine has ended. Anything else ends the routine and throws an
/// <see cref="InvalidOperationException"/> naming it, at the yield.
/// </para>
/// </summary>
// Layouts fill any field and call any method of a component class they name, and the scene asks
// whether a class overrides Update: all of a component class is reached by reflection.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;
    internal readonly List<Routine> routines = new();

    public SceneObject Owner => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene;

    public GameClock Clock => Owner.Scene.Clock;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool IsEnabledAndActive { get; set; }

    internal long Sequence { get; private set; }

    public bool IsDestroyed => owner is null || owner.IsDestroyed;

    /// <summary>Whether this component takes part (updates, drawing, collisions).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            owner?.Scene.RefreshComponentState(this);
        }
    }

    internal void Attach(SceneObject target, long sequence)
    {
        owner = target;
        Sequence = sequence;
    }

    /// <summary>A new place in creation order, in the scene its object moved to.</summary>
    internal void Resequence(long sequence) => Sequence = sequence;

    internal void Detach() => owner = null;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The pointer pressed this object's collider (never on physics layer 2).</summary>
    protected internal virtual void OnPress() { }

    /// <summary>A press landed on this object's collider while it lies on the layer presses skip (a covered tile).</summary>
    protected internal virtual void OnIgnoredPress() { }

    /// <summary>Whether a press would act on this object now; the pointer shows a hand over it.</summary>
    protected internal virtual bool InvitesPress => false;

    protected internal virtual void OnOverlapBegin(BoxCollider other) { }

    protected internal virtual void OnOverlapEnd(BoxCollider other) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; its first step runs before this call returns (and so does a wrong yield in it).</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        var routine = new Routine(this, steps);
        routines.Add(routine);
        Scene.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        foreach (var routine in routines.ToArray())
        {
            routine.Stop();
        }
    }

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new() => Owner.AddComponent(configure);
}
