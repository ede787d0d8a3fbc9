using System.Numerics;
using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A flat layer seen through a camera object, like a backdrop standing <see cref="Depth"/> world
/// units in front of it. While the camera keeps its rest pose the layer is drawn as laid out; when
/// the camera moves or turns, the drawing and the pointer see the layer shift, zoom and tilt as a
/// picture seen through that camera would. Only the camera's transform is read, so any tween on it
/// moves the layer.
/// </summary>
public sealed class CameraLayer : Component
{
    private const float NearestDistance = 0.05f;

    /// <summary>The camera object's transform; without one the layer is drawn as laid out.</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>World units from the camera's rest position to the layer.</summary>
    public float Depth { get; set; } = 16f;

    /// <summary>Canvas units one world unit covers at distance 1 (the camera's focal length).</summary>
    public float FocalLength { get; set; } = 400f;

    /// <summary>The camera position at which the layer is drawn unmoved.</summary>
    public Vector3 RestPosition { get; set; }

    /// <summary>The camera angles (degrees) at which the layer is drawn unmoved.</summary>
    public Vector3 RestEulerAngles { get; set; }

    /// <summary>Takes the camera's present pose as the rest pose.</summary>
    public void TakeRestPose()
    {
        if (CameraTransform != null)
        {
            RestPosition = CameraTransform.LocalPosition;
            RestEulerAngles = CameraTransform.LocalEulerAngles;
        }
    }

    /// <summary>
    /// The matrix the camera's pose puts between the layer and its parent: a zoom by how much
    /// nearer the camera came, a shift opposite to its sideways travel and its turns, and a roll.
    /// </summary>
    public Matrix3x2 ViewMatrix()
    {
        var cam = CameraTransform;
        if (cam == null || cam.SceneObject.Destroyed)
        {
            return Matrix3x2.Identity;
        }
        var p = cam.LocalPosition;
        var e = cam.LocalEulerAngles;
        var distance = MathF.Max(NearestDistance, Depth - (p.Z - RestPosition.Z));
        var zoom = Depth > 0f ? Depth / distance : 1f;
        var perUnit = FocalLength / distance;
        // Tipping the camera down (positive x angle) lifts the picture; turning it right moves it left.
        var shift = new Vector2(
            (RestPosition.X - p.X) * perUnit - FocalLength * (Tan(e.Y) - Tan(RestEulerAngles.Y)),
            (RestPosition.Y - p.Y) * perUnit + FocalLength * (Tan(e.X) - Tan(RestEulerAngles.X)));
        var m = Matrix3x2.CreateScale(zoom);
        var roll = e.Z - RestEulerAngles.Z;
        if (roll != 0f)
        {
            m *= Matrix3x2.CreateRotation(-roll * MathF.PI / 180f);
        }
        m.Translation += shift;
        return m;
    }

    /// <summary>The view of an enabled camera layer on an object, for the tree walks.</summary>
    /// <summary>
    /// The matrix from an object's local space to the canvas, given its parent's. A layer seen through
    /// the camera sits behind the camera's view of its parent's space. Drawing and the pointer both use this.
    /// </summary>
    internal static Matrix3x2 ToCanvas(SceneObject o, in Matrix3x2 parent) =>
        TryView(o, out var view)
            ? o.Transform.LocalMatrix() * view * parent
            : o.Transform.LocalMatrix() * parent;

    internal static bool TryView(SceneObject o, out Matrix3x2 view)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CameraLayer layer && layer.Enabled)
            {
                view = layer.ViewMatrix();
                return true;
            }
        }
        view = Matrix3x2.Identity;
        return false;
    }

    private static float Tan(float degrees)
    {
        // Angles are kept in (-180, 180] so a full turn reads as none.
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return MathF.Tan(Math.Clamp(d, -80f, 80f) * MathF.PI / 180f);
    }
}
