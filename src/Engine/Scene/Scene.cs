using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Threefold.Engine;

/// <summary>
/// The world of scene objects and the frame loop that drives them. One frame, in this order,
/// always: clock → input → starts → updates → routines → physics → destruction. Hosts call
/// <see cref="Step"/> once per frame and then <see cref="Collect"/> to learn what to draw.
/// </summary>
public sealed partial class Scene
{
    private static readonly Dictionary<Type, bool> overridesUpdate = new();

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> updating = new();
    private readonly List<Component> toStart = new();
    private readonly List<SceneObject> toDestroy = new();
    private readonly List<SpriteRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<IRenderSource> renderSources = new();
    private readonly List<PointerEvent> pointerEvents = new();
    private Component[] pass = Array.Empty<Component>();
    private long sequence;

    public Scene(string name = "Scene")
    {
        Name = name;
        Routines = new RoutineScheduler(this);
        Physics = new Physics(this);
        Current = this;
    }

    private static readonly AsyncLocal<Scene?> current = new();

    /// <summary>
    /// The scene being run; set when a scene is made and by the hosts. It belongs to the flow of
    /// control that set it, so tests that run side by side each see their own scene.
    /// </summary>
    public static Scene? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public string Name { get; }

    public GameClock Clock { get; } = new();

    public RoutineScheduler Routines { get; }

    public Physics Physics { get; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Takes pointer events before the scene's colliders do.</summary>
    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>Exceptions from components are logged; with this set they are thrown (tests).</summary>
    public bool ThrowExceptions { get; set; }

    /// <summary>The first enabled camera.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    /// <summary>Counts every change of a local position, scale or parent, so steps can skip a world at rest.</summary>
    internal long TransformChanges { get; set; }

    internal long NextSequence() => ++sequence;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, NextSequence());
        AttachNew(obj, parent);
        return obj;
    }

    /// <summary>Builds a copy of the template at a position; its components wake up in place.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, template.Name, NextSequence()) { UnderConstruction = true };
        AttachNew(obj, parent);
        template.Build(obj);
        obj.Transform.Position = position;
        obj.UnderConstruction = false;
        RefreshActivation(obj);
        return obj;
    }

    private void AttachNew(SceneObject obj, SceneObject? parent)
    {
        if (parent is null)
        {
            roots.Add(obj);
        }
        else
        {
            obj.SetParentQuiet(parent);
        }
        RefreshActivation(obj);
    }

    /// <summary>Marks the object and its children for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }
        obj.IsPendingDestroy = true;
        toDestroy.Add(obj);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null && (found is not Component c || !c.IsDestroyed))
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in roots)
        {
            result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return result;
    }

    /// <summary>A root object by name, or a descendant by a "root/child/..." path.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name == rootName && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }
        return null;
    }

    public void AddRenderSource(IRenderSource source)
    {
        if (!renderSources.Contains(source))
        {
            renderSources.Add(source);
        }
    }

    public void RemoveRenderSource(IRenderSource source) => renderSources.Remove(source);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds (clamped).</summary>
    public void Step(float deltaTime)
    {
        Current = this;
        Clock.Advance(deltaTime);
        RunInput();
        RunStarts();
        RunUpdates();
        Routines.Tick();
        Physics.Step();
        RunDestruction();
    }

    /// <summary>Destroys every object now (the scene was replaced and will not run another frame).</summary>
    public void Unload()
    {
        foreach (var root in roots.ToArray())
        {
            Destroy(root);
        }
        RunDestruction();
    }

    /// <summary>
    /// Delivers a press at a scene point to the collider a press reaches there; where none is,
    /// the topmost collider on the layer presses skip hears that it was pressed in vain.
    /// </summary>
    public bool PressAt(Vector2 scenePoint)
    {
        var target = Physics.PressTarget(scenePoint);
        if (target is null)
        {
            if (Physics.PressTarget(scenePoint, Physics.IgnorePressLayer) is { } skipped)
            {
                foreach (var component in skipped.Owner.ComponentList.ToArray())
                {
                    if (component.IsEnabledAndActive)
                    {
                        Guard(component.OnIgnoredPress);
                    }
                }
            }
            return false;
        }
        foreach (var component in target.Owner.ComponentList.ToArray())
        {
            if (component.IsEnabledAndActive)
            {
                Guard(component.OnPress);
            }
        }
        return true;
    }

    /// <summary>Whether a press at this scene point would reach something that invites it (the hand cursor).</summary>
    public bool InvitesPressAt(Vector2 scenePoint)
    {
        var target = Physics.PressTarget(scenePoint);
        if (target is null)
        {
            return false;
        }
        foreach (var component in target.Owner.ComponentList)
        {
            if (component.IsEnabledAndActive && component.InvitesPress)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Tells every active component that the application gained or lost focus.</summary>
    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    public void SendApplicationQuit() => Broadcast(c => c.OnApplicationQuit());

    private void Broadcast(Action<Component> message)
    {
        foreach (var component in FindObjectsOfType<Component>())
        {
            if (component.IsEnabledAndActive)
            {
                Guard(() => message(component));
            }
        }
    }

    private void RunInput()
    {
        Input.BeginFrame(pointerEvents);
        foreach (var pointer in pointerEvents)
        {
            if (PointerRouter is not null && PointerRouter.Handle(pointer))
            {
                continue;
            }
            if (pointer.Kind == PointerEventKind.Down && MainCamera is { } camera)
            {
                PressAt(camera.ScreenToWorld(pointer.Position));
            }
        }
        PointerRouter?.AfterEvents(Input);
    }

    private void RunStarts()
    {
        if (toStart.Count == 0)
        {
            return;
        }
        var starting = toStart.ToArray();
        toStart.Clear();
        foreach (var component in starting)
        {
            if (component.Started)
            {
                continue;
            }
            if (!component.IsEnabledAndActive)
            {
                // Waits for its next enable.
                continue;
            }
            component.Started = true;
            Guard(component.Start);
        }
    }

    private void RunUpdates()
    {
        var count = updating.Count;
        if (pass.Length < count)
        {
            pass = new Component[Math.Max(count, pass.Length * 2)];
        }
        updating.CopyTo(pass);
        for (var i = 0; i < count; i++)
        {
            var component = pass[i];
            pass[i] = null!;
            if (component.Started && component.IsEnabledAndActive && component.Owner.Scene == this)
            {
                // Inline rather than through Guard: no delegate per component per frame.
                try
                {
                    component.Update();
                }
                catch (Exception ex)
                {
                    ReportException(ex);
                }
            }
        }
    }

    private void RunDestruction()
    {
        while (toDestroy.Count > 0)
        {
            var batch = toDestroy.ToArray();
            toDestroy.Clear();
            foreach (var obj in batch)
            {
                DestroyNow(obj);
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        foreach (var child in obj.ChildList.ToArray())
        {
            DestroyNow(child);
        }
        foreach (var component in obj.ComponentList.ToArray())
        {
            if (component.IsEnabledAndActive)
            {
                component.IsEnabledAndActive = false;
                Unregister(component);
                Guard(component.OnDisable);
            }
            RoutineScheduler.StopAll(component);
            if (component.Awoken)
            {
                Guard(component.OnDestroy);
            }
        }
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        obj.DetachFromParent();
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>
    /// Moves an object of another scene, with everything under it, into this one as a root where
    /// it stood (the scene loader carries kept objects so). Its enabled components see
    /// <see cref="Component.OnDisable"/> in the old scene and <see cref="Component.OnEnable"/>
    /// here, so what they register with a scene in those follows them; they are not woken or
    /// started again, and their routines go on here with the time they had left.
    /// </summary>
    internal void Adopt(SceneObject obj)
    {
        var from = obj.Scene;
        if (from == this || obj.IsDestroyed)
        {
            return;
        }
        var objects = new List<SceneObject>();
        Collect(obj, objects);
        foreach (var o in objects)
        {
            foreach (var component in o.ComponentList.ToArray())
            {
                from.toStart.Remove(component);
                if (component.IsEnabledAndActive)
                {
                    component.IsEnabledAndActive = false;
                    from.Unregister(component);
                    from.Guard(component.OnDisable);
                }
            }
        }
        var position = obj.Transform.Position;
        obj.DetachFromParent();
        foreach (var o in objects)
        {
            o.Scene = this;
            o.Id = NextSequence();
            foreach (var component in o.ComponentList)
            {
                component.Resequence(NextSequence());
                foreach (var routine in component.routines.ToArray())
                {
                    Routines.Adopt(routine, from.Routines);
                }
            }
        }
        roots.Add(obj);
        obj.Transform.LocalPosition = position;
        TransformChanges++;
        RefreshActivation(obj);
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.ChildList)
        {
            Collect(child, into);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (!component.Owner.UnderConstruction)
        {
            RefreshComponentState(component);
        }
    }

    /// <summary>Brings the object and its subtree to the active state their flags call for.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var active = obj.ActiveSelf && !obj.UnderConstruction && (obj.Parent?.ActiveInHierarchy ?? true);
        if (active == obj.ActiveInHierarchy)
        {
            if (!active)
            {
                return;
            }
            // Still active, but children may differ (for example after a re-parent).
        }
        obj.ActiveInHierarchy = active;
        foreach (var component in obj.ComponentList.ToArray())
        {
            RefreshComponentState(component);
            if (!active)
            {
                RoutineScheduler.StopAll(component);
            }
        }
        foreach (var child in obj.ChildList.ToArray())
        {
            RefreshActivation(child);
        }
    }

    internal void RefreshComponentState(Component component)
    {
        var owner = component.Owner;
        if (owner.UnderConstruction || owner.IsDestroyed)
        {
            return;
        }
        if (owner.ActiveInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            Guard(component.Awake);
            if (component.IsDestroyed)
            {
                return;
            }
        }
        var wanted = component.Enabled && owner.ActiveInHierarchy;
        if (wanted == component.IsEnabledAndActive)
        {
            return;
        }
        component.IsEnabledAndActive = wanted;
        if (wanted)
        {
            Register(component);
            Guard(component.OnEnable);
        }
        else
        {
            Unregister(component);
            Guard(component.OnDisable);
        }
    }

    private void Register(Component component)
    {
        if (!component.Started)
        {
            toStart.Add(component);
        }
        if (OverridesUpdate(component.GetType()))
        {
            updating.Add(component);
        }
        switch (component)
        {
            case BoxCollider collider:
                Physics.SetEnabled(collider, true);
                break;
            case SpriteRenderer renderer:
                renderer.RenderIndex = renderers.Count;
                renderers.Add(renderer);
                SpriteOrderChanged = true;
                break;
            case Camera camera:
                cameras.Add(camera);
                break;
        }
    }

    private void Unregister(Component component)
    {
        if (OverridesUpdate(component.GetType()))
        {
            updating.Remove(component);
        }
        switch (component)
        {
            case BoxCollider collider:
                Physics.SetEnabled(collider, false);
                break;
            case SpriteRenderer renderer when renderer.RenderIndex >= 0:
                // Order among renderers comes from sorting, so removal may swap in the last one.
                var last = renderers[^1];
                renderers[renderer.RenderIndex] = last;
                last.RenderIndex = renderer.RenderIndex;
                renderers.RemoveAt(renderers.Count - 1);
                renderer.RenderIndex = -1;
                SpriteOrderChanged = true;
                break;
            case Camera camera:
                cameras.Remove(camera);
                break;
        }
    }

    private static bool OverridesUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        lock (overridesUpdate)
        {
            if (!overridesUpdate.TryGetValue(type, out var result))
            {
                var method = type.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                result = method is not null && method.DeclaringType != typeof(Component);
                overridesUpdate[type] = result;
            }
            return result;
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    internal void ReportException(Exception ex)
    {
        if (ThrowExceptions)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        }
        EngineLog.Exception(ex);
    }
}
