/*
 * Ties a component to the game object that owns it: Attach stores the owner, and the tag,
 * transform and lookup members forward to it.
 */
namespace Tarvo.Engine;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component : Object
{
    private GameObject? owner;

    /// <summary>
    /// Throws until Attach has run, so a component's constructor cannot use it. The owner is not
    /// cleared on destruction, so it can still be read afterwards.
    /// </summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Copies the name once; renaming the object later does not rename its components.
    /// </summary>
    internal void Attach(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    /// <summary>Called by the owner when it becomes active in the hierarchy or inactive.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>
    /// Runs just before the destroyed flag is set, whether the component goes alone or with its
    /// object.
    /// </summary>
    internal virtual void OnComponentDestroyed() { }
}
