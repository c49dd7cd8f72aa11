/*
 * Keeps an object's place in the tree and its pose. The local position, rotation and scale are the
 * stored truth; world values are worked out from them and the parent on demand. World-space
 * setters convert through the parent and write the local value, whose setter calls MarkDirty to
 * invalidate the caches of the whole subtree. An object without a parent is listed as a root in
 * Runtime.Current instead of in a children list. SetParent checks for cycles and passes on a
 * change of active state; SetParentInternal does the move alone.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Position, rotation and scale relative to the parent, and the ordered children.</summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentField;
    private Vector3 localPositionField;
    private Quaternion localRotationField = Quaternion.Identity;
    private Vector3 localScaleField = Vector3.One;

    // World matrix and rotation caches: valid while neither this nor any ancestor changed.
    private Matrix4x4 worldCache;
    private bool worldDirty = true;
    private Quaternion worldRotationCache;
    private bool rotationDirty = true;
    private Matrix4x4 inverseCache;
    private bool inverseDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics watch it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField is not null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A copy, so a caller may change the hierarchy while looping over it; ChildrenList is the live
    /// list.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    internal List<Transform> ChildrenList => children;

    public IEnumerable<Transform> Children => children;

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? Runtime.Current.RootIndex(gameObject);

    /// <summary>
    /// Roots are left as they are. The index is clamped after the removal, so with three children
    /// int.MaxValue becomes 2, the last place; SetAsLastSibling relies on this.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentField is null) return;
        parentField.children.Remove(this);
        parentField.children.Insert(Math.Clamp(index, 0, parentField.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotationField);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (!worldDirty) return worldCache;
            // Vectors are rows here, so the leftmost matrix applies first: scale, rotation,
            // translation, and then the parent's matrix.
            var local = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) *
                        Matrix4x4.CreateTranslation(localPositionField);
            worldCache = parentField is null ? local : local * parentField.localToWorldMatrix;
            worldDirty = false;
            return worldCache;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (!inverseDirty) return inverseCache;
            // A zero on any scale axis leaves no inverse; identity then makes
            // InverseTransformPoint return its input unchanged.
            inverseCache = Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
            inverseDirty = false;
            return inverseCache;
        }
    }

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = parentField is null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (parentField is null) return localRotationField;
            if (!rotationDirty) return worldRotationCache;
            // Quaternion products apply the right factor first, the reverse of the matrix order
            // above.
            worldRotationCache = Quaternion.Normalize(parentField.rotation * localRotationField);
            rotationDirty = false;
            return worldRotationCache;
        }
        set => localRotation = parentField is null ? value : Quaternion.Inverse(parentField.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so it is only approximate for a turned child
    /// under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => parentField is null ? localScaleField : parentField.lossyScale * localScaleField;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // A factor on the left turns about the world axes, one on the right about the object's
        // own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRotationField * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // The limit is a squared length: closer than 1e-5 units there is no usable direction, so
        // the rotation stays.
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a descendant by name or relative path; inactive objects are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only, so a deeper object needs its path.
        // The first match in sibling order is taken without going back, and an empty path returns
        // this transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent thereby refuses a
        // transform as its own parent as well.
        for (var t = this; t is not null; t = t.parentField)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("cannot parent a transform under its own child");
        // Read before the move, while the old parent still decides it. An active object moved
        // under an inactive parent goes from true to false, and PropagateActive is told.
        var wasActive = gameObject.activeInHierarchy;
        SetParentInternal(newParent, worldPositionStays);
        var nowActive = gameObject.activeSelf && (newParent is null || newParent.gameObject.activeInHierarchy);
        if (wasActive != nowActive) gameObject.PropagateActive(nowActive);
    }

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        // Taken before the links change, since both getters go through parentField. World scale is
        // not kept: a root of scale 1 moved under a parent of scale 2 becomes twice as large.
        var worldPos = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? rotation : default;
        if (parentField is not null) parentField.children.Remove(this);
        else Runtime.Current.RemoveRoot(gameObject);
        parentField = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else Runtime.Current.AddRoot(gameObject);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        // Needed when the pose is not kept: the local values are unchanged then, but the world
        // ones depend on the new parent.
        MarkDirty();
    }

    /// <summary>
    /// Unlike SetParentInternal with null, this adds no root entry, so the object is in neither
    /// list afterwards.
    /// </summary>
    internal void DetachFromParent()
    {
        if (parentField is not null) parentField.children.Remove(this);
        else Runtime.Current.RemoveRoot(gameObject);
        parentField = null;
    }

    private void MarkDirty()
    {
        worldDirty = true;
        rotationDirty = true;
        inverseDirty = true;
        version++;
        // There is no early stop at a child that is already dirty: version has to rise on every
        // change for those who watch it.
        foreach (var c in children) c.MarkDirty();
    }
}
