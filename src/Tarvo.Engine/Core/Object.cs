namespace Tarvo.Engine;

/// <summary>Base of game objects and components: a name and destruction.</summary>
public abstract class Object
{
    public string name = "";

    internal bool destroyed;

    /// <summary>True once destroyed (destruction takes effect at the end of the frame).</summary>
    public bool IsDestroyed => destroyed;

    public static void Destroy(Object? obj) => Runtime.Current.QueueDestroy(obj, 0f);

    public static void Destroy(Object? obj, float delay) => Runtime.Current.QueueDestroy(obj, delay);

    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.persistent = true;

    public static implicit operator bool(Object? obj) => obj is not null && !obj.destroyed;

    public override string ToString() => name;
}
