using System.Numerics;

namespace Kestrane.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World space is y-up. Interface
/// objects use a subclass that adds anchors and size; the hierarchy itself lives on <see cref="SceneObject"/>.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneObject Object { get; internal set; } = null!;

    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            OnChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            OnChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            OnChanged();
        }
    }

    /// <summary>Local rotation about the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotationZ
    {
        get
        {
            Quaternion q = _localRotation;
            return MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * (180f / MathF.PI);
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPivotPosition());

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 local = LocalMatrix;
            Transform? parent = Parent;
            return parent is null ? local : local * parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            Transform? parent = Parent;
            if (parent is null || !Matrix4x4.Invert(parent.LocalToWorld, out Matrix4x4 inverse))
            {
                LocalPosition = value - (LocalPivotPosition() - _localPosition);
                return;
            }

            Vector3 local = Vector3.Transform(value, inverse);
            LocalPosition = local - (LocalPivotPosition() - _localPosition);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Where this object's origin sits in its parent's space. Plain transforms use the local position;
    /// interface transforms add the anchor offset.
    /// </summary>
    protected virtual Vector3 LocalPivotPosition() => _localPosition;

    /// <summary>Called after any local value changed; layout-aware subclasses mark themselves dirty here.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>Called when the object's parent changed.</summary>
    protected internal virtual void OnParentChanged()
    {
    }
}
