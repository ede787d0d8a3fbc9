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
    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation relative to the parent as Euler angles in degrees; the canvas uses z.</summary>
    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The parent transform, or null for a root object of a scene.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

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
        SceneObject.Scene?.Runtime.StructureChanged();
    }

    /// <summary>Moves this transform under a new parent (null makes it a root of its scene), as the last child.</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == Parent)
        {
            return;
        }
        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }
        var wasActive = SceneObject.ActiveInHierarchy;
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent.ChildrenChanged();
        }
        else
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }
        Parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            newParent.ChildrenChanged();
            if (newParent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.MoveToScene(newParent.SceneObject.Scene!);
            }
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        SceneObject.RefreshActive(wasActive);
    }

    internal void SetParentRaw(Transform p)
    {
        Parent = p;
        p._children.Add(this);
        p.ChildrenChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children, so it draws on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
            Parent.ChildrenChanged();
        }
        else
        {
            SceneObject.Scene?.MoveRootToEnd(SceneObject);
        }
    }

    /// <summary>Index among the parent's children.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? -1;

    /// <summary>Finds a direct or deeper child by name, depth first.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == childName)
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
        for (var p = Parent; p != null; p = p.Parent)
        {
            m *= p.LocalMatrix();
        }
        return m;
    }

    /// <summary>This transform's own matrix.</summary>
    public Matrix3x2 LocalMatrix()
    {
        var s = LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var rz = LocalEulerAngles.Z;
        if (rz != 0f)
        {
            m *= Matrix3x2.CreateRotation(rz * MathF.PI / 180f);
        }
        m.Translation += new Vector2(LocalPosition.X, LocalPosition.Y);
        return m;
    }
}
