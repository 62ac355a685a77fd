using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ambervale.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place
/// among its siblings. Rotations compose as yaw (Y) · pitch (X) · roll (Z); +Z is forward, +Y up.
/// The world matrix and world rotation are kept once computed and marked stale, with everything
/// below, when a local value or the parent changes; a read recomputes them with exactly the
/// arithmetic of a fresh computation, so a kept value never differs from a computed one.
/// </summary>
public sealed class Transform
{
    // Most objects are leaves: their list is made with the first child. A child that leaves stays
    // in the list, no longer pointing back here, until the list is next read or added to; then the
    // leavers go in one pass. Destroying many children is then one pass, not one search each.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform>? _childList;
    private int _childrenLeft;

    private List<Transform> ChildrenOrNone
    {
        get
        {
            if (_childrenLeft > 0) RemoveLeavers();
            return _childList ?? NoChildren;
        }
    }

    private void RemoveLeavers()
    {
        _childrenLeft = 0;
        var list = _childList!;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Parent == this) list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Kept world values. A kept value implies kept values above (it was computed from them), so a
    // stale transform has stale descendants and marking can stop at one already stale.
    private Matrix4x4 _worldMatrix;
    private Quaternion _worldRotation;
    private bool _worldMatrixKept, _worldRotationKept;

    internal Transform(SceneObject owner) => Object = owner;

    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The scene object the transform belongs to, named as on Component.")]
    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => ChildrenOrNone;
    public int ChildCount => ChildrenOrNone.Count;
    public Transform GetChild(int index) => ChildrenOrNone[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(_localPosition, value)) return;
            _localPosition = value;
            MarkMatrixStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(_localScale, value)) return;
            _localScale = value;
            MarkMatrixStale();
        }
    }

    private void SetLocalRotation(Quaternion q)
    {
        if (SameBits(_localRotation, q)) return;
        _localRotation = q;
        MarkStale();
    }

    // Bit for bit, so that −0 and +0 (and NaNs) still count as changes: the kept value must be the computed one.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>The local position or scale changed: world matrices (and their inverses) here and below are stale, rotations are not.</summary>
    private void MarkMatrixStale()
    {
        if (!_worldMatrixKept) return;
        _worldMatrixKept = false;
        if (_inverse is not null) _inverse.Kept = false;
        for (int i = 0; i < ChildrenOrNone.Count; i++) ChildrenOrNone[i].MarkMatrixStale();
    }

    /// <summary>The rotation or the parent changed: every kept world value here and below is stale.</summary>
    private void MarkStale()
    {
        if (!_worldMatrixKept && !_worldRotationKept) return;
        _worldMatrixKept = false;
        _worldRotationKept = false;
        if (_inverse is not null) _inverse.Kept = false;
        for (int i = 0; i < ChildrenOrNone.Count; i++) ChildrenOrNone[i].MarkStale();
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => SetLocalRotation(FromEuler(value));
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// World to local: the inverse of <see cref="WorldMatrix"/>, kept while the world matrix is (a
    /// parent placing many new children inverts once). A singular matrix gives zeros, as an
    /// inversion that fails does.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var world = WorldMatrix;
            var kept = _inverse ??= new KeptInverse();
            if (!kept.Kept)
            {
                Matrix4x4.Invert(world, out kept.Inverse);
                kept.Kept = true;
            }
            return kept.Inverse;
        }
    }

    // Only transforms asked for their inverse carry one; it goes stale with the world matrix.
    private sealed class KeptInverse
    {
        public Matrix4x4 Inverse;
        public bool Kept;
    }

    private KeptInverse? _inverse;

    /// <summary>Local to world. Row-vector convention: world = local · WorldMatrix.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (!_worldMatrixKept)
            {
                _worldMatrix = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldMatrixKept = true;
            }
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (!_worldRotationKept)
            {
                _worldRotation = Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _worldRotationKept = true;
            }
            return _worldRotation;
        }
        set => SetLocalRotation(Parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value));
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Vector3.Transform(world, WorldToLocalMatrix);
    }

    public int SiblingIndex => Parent is null ? Object.Scene?.RootIndexOf(Object) ?? 0 : Parent.ChildrenOrNone.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { Object.Scene?.SetRootIndex(Object, index); return; }
        var list = Parent.ChildrenOrNone;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        bool wasActive = Object.ActiveInHierarchy;
        if (Parent is null) Object.Scene?.RemoveRoot(Object);
        else Parent.RemoveChild(this);
        // The new parent drops its leavers first: this transform may be one of them.
        if (parent is not null && parent._childrenLeft > 0) parent.RemoveLeavers();
        Parent = parent;
        MarkStale();
        if (parent is null) Object.World.AddRoot(Object);
        else
        {
            (parent._childList ??= new List<Transform>(4)).Add(this);
            Object.MoveToScene(parent.Object.Scene);
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Object.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>A child leaves (its parent is changed right after): it goes from the list when the list is next used.</summary>
    private void RemoveChild(Transform child)
    {
        if (_childList is not null && child.Parent == this) _childrenLeft++;
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) Object.Scene?.RemoveRoot(Object);
        else Parent.RemoveChild(this);
        Parent = null;
        MarkStale();
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsSelfOrDescendantOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildrenOrNone)
                if (c.Object.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), worldUp);
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of yaw·pitch·roll (Y, X, Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * Rad2Deg), Norm(yaw * Rad2Deg), Norm(roll * Rad2Deg));
    }

    private static float Norm(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg > 359.9995f) deg = 0;
        return deg;
    }

    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
}
