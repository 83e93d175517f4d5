using System.Numerics;

namespace Orvane.Engine;

public sealed partial class Node
{
    private static int _transformVersion = 1;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix;
    private int _worldVersion;
    internal RectTransform? RectTransform;

    /// <summary>Changes whenever any transform, rectangle or canvas size changes; caches compare against it.</summary>
    public static int TransformVersion => _transformVersion;

    internal static void TransformChanged() => _transformVersion++;

    public Vector3 LocalPosition
    {
        get => RectTransform?.LocalPositionFromAnchors(_localPosition.Z) ?? _localPosition;
        set
        {
            if (RectTransform is { } rect)
                rect.SetLocalPosition(value);
            _localPosition = value;
            TransformChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            TransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            TransformChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, applied in the order z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateFromQuaternion(_localRotation)
        * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldVersion == _transformVersion)
                return _worldMatrix;
            _worldMatrix = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
            _worldVersion = _transformVersion;
            return _worldMatrix;
        }
    }

    /// <summary>
    /// World-to-local matrix. A node flattened in depth (a depth scale of 0, as a scaled view leaves it) still maps
    /// points of its plane back: the lost depth axis is taken as the unit one.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var world = WorldMatrix;
            if (Matrix4x4.Invert(world, out var inverse))
                return inverse;
            (world.M31, world.M32, world.M33, world.M34) = (0, 0, 1, 0);
            return Matrix4x4.Invert(world, out inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// A world point in this node's own plane, or false when the node is flattened in that plane (scaled to zero across
    /// x or y, here or above): such a node covers no area, so no point of the world lies on it.
    /// </summary>
    public bool TryInverseTransformPoint(Vector3 world, out Vector3 local)
    {
        var m = WorldMatrix;
        if (!float.IsNormal(m.M11 * m.M22 - m.M12 * m.M21))
        {
            local = default;
            return false;
        }
        local = Vector3.Transform(world, WorldToLocalMatrix);
        return true;
    }

    public void Translate(Vector3 delta) => LocalPosition += delta;
}
