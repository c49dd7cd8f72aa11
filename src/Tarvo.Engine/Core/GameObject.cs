/*
 * Forms the scene's object tree: a node owns a list of components and reaches its parent and
 * children through its transform, while nodes created without a parent register as roots with the
 * current Runtime. SetActive changes a node's own switch, and PropagateActive carries the
 * effective state down to components and then children. Added components go through
 * AddComponentInstance, which hands them to the Runtime for activation. Lookups take components in
 * the order added and children depth first. On destruction the Runtime deactivates the tree before
 * MarkDestroyedRecursive sets the flags.
 */
namespace Tarvo.Engine;

/// <summary>A node of the scene: name, tag, active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    private readonly List<Component> components = new();
    /// <summary>
    /// The object's own switch; it can be on while an inactive ancestor keeps the object off.
    /// </summary>
    private bool activeSelfField = true;
    internal bool persistent;
    /// <summary>
    /// The last effective state passed down; PropagateActive compares against it so that a repeat
    /// of the same state stops there.
    /// </summary>
    internal bool activeInHierarchyCache;

    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        // Listed directly, without Runtime.OnComponentAdded, so the transform comes first in the
        // list and gets no activation call here.
        components.Add(transform);
        var rt = Runtime.Current;
        if (parent is null)
        {
            rt.AddRoot(this);
            activeInHierarchyCache = true;
        }
        else
        {
            transform.SetParentInternal(parent, worldPositionStays: false);
            activeInHierarchyCache = parent.gameObject.activeInHierarchy;
        }
    }

    /// <summary>
    /// The object is created as a root. Types are added in array order, and while the object is
    /// active each Awake runs before the next component is created, so it cannot find the later
    /// ones.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelfField;

    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    /// <summary>True when this object survives scene loads (marked itself or through its root).</summary>
    public bool isPersistent => transform.root.gameObject.persistent;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        // Under an inactive parent the switch is stored but nothing is sent: SetActive(true) gives
        // false && true, which equals the cached false. The object comes on when its parent does.
        var parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        PropagateActive(parentActive && value);
    }

    /// <summary>
    /// Must run before the destroyed flag is set, or components would never hear that they went
    /// inactive.
    /// </summary>
    internal void PropagateActive(bool nowActive)
    {
        if (destroyed) return;
        if (activeInHierarchyCache == nowActive) return;
        // Set before the callbacks because Runtime.Activate reads activeInHierarchy again after
        // Awake and would skip OnEnable on a stale false. The loop below uses a copy, since
        // callbacks may add or remove components.
        activeInHierarchyCache = nowActive;
        // Unity order: the object's own components, then its children.
        foreach (var c in components.ToArray()) c.OnHierarchyActiveChanged(nowActive);
        foreach (var child in transform.ChildrenSnapshot())
            child.gameObject.PropagateActive(nowActive && child.gameObject.activeSelfField);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t)) throw new ArgumentException($"{t.Name} is not a component");
        return AddComponentInstance((Component)Activator.CreateInstance(t)!);
    }

    private Component AddComponentInstance(Component c)
    {
        // Attached first because the Runtime reads the component's gameObject, and listed before
        // OnComponentAdded so that Awake can already find it. On an active object, Awake has run
        // by the time this returns.
        c.Attach(this);
        components.Add(c);
        Runtime.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Only unlinks; Runtime.DestroyImmediate has already run the callbacks and set the flag.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order added wins, and T may be an interface or a base class.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // When the result is false, component is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, itself included.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.ChildrenSnapshot())
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.transform.ChildrenSnapshot()) Collect(child.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores active state.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object by name or by a path from a root ("Canvas/PausePanel/Resume").
    /// Inactive objects are not found, as in the engine this mimics.
    /// </summary>
    public static GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var trimmed = path.TrimStart('/');
        var parts = trimmed.Split('/');
        // A leading slash limits the search to roots: "/Canvas" matches only a root, while
        // "Canvas" matches at any depth. For "Canvas/PausePanel/Resume" the root must be "Canvas"
        // and its transform looks up "PausePanel/Resume"; if that fails, the next root of the same
        // name is tried.
        if (parts.Length > 1 || path.StartsWith('/'))
        {
            foreach (var root in Runtime.Current.RootsSnapshot())
            {
                if (root.name != parts[0] || !root.activeInHierarchy) continue;
                var t = parts.Length == 1 ? root.transform : root.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var root in Runtime.Current.RootsSnapshot())
        {
            var found = FindByName(root, trimmed);
            if (found is not null) return found;
        }
        return null;

        static GameObject? FindByName(GameObject go, string n)
        {
            if (!go.activeInHierarchy) return null;
            if (go.name == n) return go;
            foreach (var child in go.transform.ChildrenSnapshot())
            {
                var f = FindByName(child.gameObject, n);
                if (f is not null) return f;
            }
            return null;
        }
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in Runtime.Current.RootsSnapshot()) Walk(root);
        return list.ToArray();

        void Walk(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            if (go.tag == tag) list.Add(go);
            foreach (var child in go.transform.ChildrenSnapshot()) Walk(child.gameObject);
        }
    }

    /// <summary>Every live component of type T in the scene (active ones unless asked otherwise).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.Current.RootsSnapshot())
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>
    /// Gathers every match before taking the first, so the whole scene is walked even when the
    /// first root has one.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    internal void MarkDestroyedRecursive()
    {
        // Children are flagged before their parent, and each component gets its callback while its
        // own flag is still clear. OnDestroy is not called here; the Runtime has done that
        // beforehand.
        foreach (var child in transform.ChildrenSnapshot()) child.gameObject.MarkDestroyedRecursive();
        foreach (var c in components.ToArray())
        {
            c.OnComponentDestroyed();
            c.destroyed = true;
        }
        destroyed = true;
    }
}
