using System.Numerics;

namespace Quietbrook.Platform.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and its place among its siblings.</summary>
public class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>Position relative to the parent, in canvas units (y up).</summary>
    public Vector3 localPosition { get; set; }

    /// <summary>Rotation relative to the parent as Euler angles in degrees; the canvas uses z.</summary>
    public Vector3 localEulerAngles { get; set; }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>The parent transform, or null for a root object of a scene.</summary>
    public Transform? parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int childCount => _children.Count;

    /// <summary>The direct child at an index, in sibling order (drawn first to last).</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Children in sibling order; do not modify.</summary>
    internal List<Transform> Children => _children;

    /// <summary>Counts changes to the children: one comes, goes, moves among its siblings or is switched on or off.</summary>
    internal int childrenVersion { get; private set; }

    /// <summary>Notes a change to the children (see <see cref="childrenVersion"/>).</summary>
    internal void ChildrenChanged()
    {
        childrenVersion++;
        SceneObject.scene?.runtime.StructureChanged();
    }

    /// <summary>Moves this transform under a new parent (null makes it a root of its scene), as the last child.</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.name}' cannot become a child of its own descendant.");
            }
        }
        var wasActive = SceneObject.activeInHierarchy;
        if (parent != null)
        {
            parent._children.Remove(this);
            parent.ChildrenChanged();
        }
        else
        {
            SceneObject.scene?.RemoveRoot(SceneObject);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            newParent.ChildrenChanged();
            if (newParent.SceneObject.scene != SceneObject.scene)
            {
                SceneObject.MoveToScene(newParent.SceneObject.scene!);
            }
        }
        else
        {
            SceneObject.scene?.AddRoot(SceneObject);
        }
        SceneObject.RefreshActive(wasActive);
    }

    internal void SetParentRaw(Transform p)
    {
        parent = p;
        p._children.Add(this);
        p.ChildrenChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children, so it draws on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (parent != null)
        {
            parent._children.Remove(this);
            parent._children.Add(this);
            parent.ChildrenChanged();
        }
        else
        {
            SceneObject.scene?.MoveRootToEnd(SceneObject);
        }
    }

    /// <summary>Index among the parent's children.</summary>
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? SceneObject.scene?.RootIndex(SceneObject) ?? -1;

    /// <summary>Finds a direct or deeper child by name, depth first.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.name == childName)
            {
                return c;
            }
        }
        foreach (var c in _children)
        {
            var found = c.Find(childName);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The 2D affine matrix from local space to the canvas (scale, rotation about z, translation, then the parent's).</summary>
    public Matrix3x2 LocalToCanvas()
    {
        var m = LocalMatrix();
        for (var p = parent; p != null; p = p.parent)
        {
            m *= p.LocalMatrix();
        }
        return m;
    }

    /// <summary>This transform's own matrix.</summary>
    public Matrix3x2 LocalMatrix()
    {
        var s = localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var rz = localEulerAngles.Z;
        if (rz != 0f)
        {
            m *= Matrix3x2.CreateRotation(rz * MathF.PI / 180f);
        }
        m.Translation += new Vector2(localPosition.X, localPosition.Y);
        return m;
    }
}
