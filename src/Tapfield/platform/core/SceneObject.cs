/*
 * Ties a named node of the scene tree to its components and to the world that runs them. The tree
 * itself lives in the transforms: parent, path and searches all go through them, while this class
 * holds the component list. Changes to activation, parent, components or lifetime are handed to
 * the world. An object's own switch is kept apart from its effective state, which the world writes
 * back through SetActiveInHierarchy.
 */
namespace Tapfield.Platform.Core;

/// <summary>An object of the scene graph: shown while active in its hierarchy, with components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool destroyQueued;
    internal bool awaitingBuild;

    internal SceneObject(World world, string objectName)
    {
        World = world;
        name = objectName;
        transform = new Transform(this);
        activeInHierarchyFlag = true;
    }

    public World World { get; }

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Kept when the world loads another scene.</summary>
    public bool IsPersistent { get; internal set; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => transform.parent?.gameObject;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // Setting the current value again stops here, so the world refreshes activation only on a
        // real change.
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        World.RefreshActivation(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public void SetParent(SceneObject? newParent, bool worldPositionStays = true) =>
        transform.SetParent(newParent?.transform, worldPositionStays);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // Listed before the world attaches it, so a lookup made during the attach already finds
        // the component.
        components.Add(c);
        World.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, and the first match in the order of adding wins; destroyed
        // components still listed are passed over.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object skips only its own components; its children are still searched, each
        // by its own flag.
        if (includeInactive || activeInHierarchyFlag)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        // Here an inactive object ends the whole branch. Otherwise its components come before
        // those of its children.
        if (!includeInactive && !activeInHierarchyFlag) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectComponents(into, includeInactive);
    }

    /// <summary>Depth-first search of this object and its descendants by name.</summary>
    public SceneObject? FindDescendant(string objectName)
    {
        // Inactive objects are searched too, and the first match wins, a parent before its
        // children.
        if (name == objectName) return this;
        // Indexed: a foreach over the read-only list would box an enumerator at every object.
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].gameObject.FindDescendant(objectName);
            if (found is not null) return found;
        }
        return null;
    }

    internal void OnParentChanged() => World.ParentChanged(this);

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void SetActiveInHierarchy(bool value) => activeInHierarchyFlag = value;

    public override string ToString() => Path;

    /// <summary>Slash-separated path from the root, for log lines.</summary>
    public string Path => Parent is { } p ? $"{p.Path}/{name}" : name;
}
