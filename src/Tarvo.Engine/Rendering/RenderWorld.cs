namespace Tarvo.Engine;

/// <summary>Components that take part in drawing, kept as they enable and disable so a backend never walks the tree.</summary>
public static class RenderWorld
{
    internal static readonly SlotList<MeshRenderer> renderers = new();
    internal static readonly SlotList<Camera> cameras = new();
    internal static readonly SlotList<Light> lights = new();
    internal static readonly SlotList<ParticleSystem> particleSystems = new();
    internal static readonly SlotList<SpriteRenderer> sprites = new();

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> Renderers => renderers.Items;
    public static IReadOnlyList<Camera> Cameras => cameras.Items;
    public static IReadOnlyList<Light> Lights => lights.Items;
    public static IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;
    public static IReadOnlyList<SpriteRenderer> Sprites => sprites.Items;

    internal static void Reset()
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
        particleSystems.Clear();
        sprites.Clear();
    }
}

/// <summary>Something that remembers where it sits in a <see cref="SlotList{T}"/>.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An unordered list with O(1) add and remove: the item keeps its index.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    public readonly List<T> Items = new();

    public void Add(T item)
    {
        if (item.Slot >= 0 && item.Slot < Items.Count && ReferenceEquals(Items[item.Slot], item)) return;
        item.Slot = Items.Count;
        Items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.Slot;
        // A stale slot (the world was reset since) must not evict someone else.
        if (i < 0 || i >= Items.Count || !ReferenceEquals(Items[i], item)) return;
        var last = Items.Count - 1;
        if (i != last)
        {
            Items[i] = Items[last];
            Items[i].Slot = i;
        }
        Items.RemoveAt(last);
        item.Slot = -1;
    }

    public void Clear()
    {
        foreach (var item in Items) item.Slot = -1;
        Items.Clear();
    }
}
