using System.Diagnostics.CodeAnalysis;
namespace Heist.Platform.Core;

/// <summary>
/// An object in a scene: a name, a tag, a layer, a transform, an active flag and a list of components.
/// Destroying it takes effect at the end of the frame, together with its children.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> ComponentList = new();

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>Physics and render layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The object takes part in the frame (registered with the world, not yet destroyed).</summary>
    internal bool IsLive { get; set; }
    /// <summary>Destroy was requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>The object has been removed from the world.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool SurvivesSceneLoads { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent?.SceneObject;
        bool now = IsLive && !IsDestroyed && _activeSelf && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < ComponentList.Count; i++) World.OnComponentActivityChanged(ComponentList[i]);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Sets the flags of a newly built tree without calling any component; the world follows up.</summary>
    internal void RefreshActiveInHierarchySilently()
    {
        var parent = Transform.Parent?.SceneObject;
        _activeInHierarchy = IsLive && !IsDestroyed && _activeSelf && (parent == null || parent._activeInHierarchy);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchySilently();
    }

    public T AddComponent<[DynamicallyAccessedMembers(ComponentRegistry.Reflected)] T>() where T : Component, new() =>
        (T)Add(World.Registry.Create<T>());

    /// <summary>Adds a component of a type the registry holds (one a scene file could name).</summary>
    public Component AddComponent(Type type) => Add(World.Registry.Create(type));

    private Component Add(Component component)
    {
        Attach(component);
        if (IsLive) World.OnComponentAdded(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.SceneObject = this;
        ComponentList.Add(component);
    }

    internal void Detach(Component component) => ComponentList.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (type.IsInstanceOfType(ComponentList[i]) && !ComponentList[i].IsDestroyed) return ComponentList[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object's component of the kind or, failing that, the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy && obj.IsLive) continue;
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Collects the components of the kind on this object and everything below it, in hierarchy order:
    /// depth first, a parent before its children, siblings in order. Inactive objects are skipped unless asked.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && IsLive) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Requests destruction of this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Keeps this object (its root, really) alive when another scene is loaded.</summary>
    public void SurviveSceneLoads() => World.MarkSurvivor(this);

    /// <summary>Slash-separated names from the scene root, e.g. "Level/Door/Hinge".</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public override string ToString() => Path;
}
