/*
 * Checks that transforms give back the angles and world positions written to them, and that local
 * changes reach an interface transform's version. Objects are made in an empty scene, written once
 * and read back within a small tolerance for float error. The position tests run with a plain and
 * an anchored interface transform, because the second also depends on its parent's size.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.Core;

public sealed class TransformTests
{
    private readonly TestWorld _world = new();

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-120f)]
    [InlineData(179f)]
    public void The_view_axis_angle_reads_back_as_written_and_turns_points_counter_clockwise(float degrees)
    {
        Transform transform = _world.Scene.CreateObject("Turned").Transform;

        transform.LocalRotationZ = degrees;

        Assert.Equal(degrees, transform.LocalRotationZ, 1e-3f);
        // Gives the expected point for a counter-clockwise turn of (cos, sin): at 90 degrees (1,
        // 0) must land on (0, 1).
        float radians = degrees * MathF.PI / 180f;
        Vector3 turned = transform.TransformPoint(Vector3.UnitX);
        Assert.Equal(MathF.Cos(radians), turned.X, 1e-5f);
        Assert.Equal(MathF.Sin(radians), turned.Y, 1e-5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(-75f)]
    public void A_tilt_about_another_axis_leaves_the_view_axis_angle_as_it_was(float degrees)
    {
        Transform transform = _world.Scene.CreateObject("Tilted").Transform;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        // Concatenate applies the tilt first and the turn after it, so the angle read back must be
        // that of the outer turn about Z.
        transform.LocalRotation = Quaternion.Concatenate(tilt, turn);

        Assert.Equal(degrees, transform.LocalRotationZ, 1e-3f);
    }

    /// <summary>
    /// Factories rather than instances, as each object needs a transform of its own and one test
    /// below makes two in a single case.
    /// </summary>
    public static TheoryData<string, Func<Transform>> Children => new()
    {
        { "plain", () => new Transform() },
        { "interface, anchored off centre", () => new RectTransform { AnchorMin = new Vector2(0.25f, 1f), AnchorMax = new Vector2(0.25f, 1f), SizeDelta = new Vector2(40f, 20f) } },
    };

    [Theory]
    [MemberData(nameof(Children))]
    public void A_world_position_written_under_a_moved_turned_and_scaled_parent_reads_back(string kind, Func<Transform> make)
    {
        // The size matters for the anchored child: its anchors of 0.25 and 1 lie a quarter along
        // the width of 200 and at the full height of 100.
        SceneObject parent = _world.Scene.CreateObject("Parent", null, new RectTransform { SizeDelta = new Vector2(200f, 100f) });
        parent.Transform.LocalPosition = new Vector3(50f, -20f, 0f);
        parent.Transform.LocalRotationZ = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Transform child = parent.CreateChild("Child", make()).Transform;

        // The write has to undo the parent's move, turn and scale. For the plain child, (10, 30)
        // less (50, -20) is (-40, 50), turned back by 90 degrees (50, 40), and halved (25, 20) as
        // the local position.
        child.Position = new Vector3(10f, 30f, 0f);

        Assert.True(Vector3.Distance(new Vector3(10f, 30f, 0f), child.Position) < 1e-3f, $"{kind}: {child.Position}");
    }

    [Theory]
    [MemberData(nameof(Children))]
    public void A_world_position_written_under_a_parent_scaled_to_nothing_holds_once_the_parent_opens_again(string kind, Func<Transform> make)
    {
        // An object without a parent goes through the same steps, to compare with the child of the
        // closed popup.
        Transform root = _world.Scene.CreateObject("Root", null, make()).Transform;
        root.LocalPosition = new Vector3(1f, 2f, 0f);
        SceneObject popup = _world.Scene.CreateObject("Popup", null, new RectTransform { SizeDelta = new Vector2(200f, 100f) });
        // A scale of zero cannot be inverted: while it lasts, no local position brings the child
        // to the wanted place. The test therefore reads the position only after the scale is back
        // to one.
        popup.Transform.LocalScale = Vector3.Zero;
        Transform child = popup.CreateChild("Child", make()).Transform;
        // Starts away from the target, so a write that was dropped would leave the child here and
        // fail the check.
        child.LocalPosition = new Vector3(-6f, 3f, 0f);

        root.Position = new Vector3(7f, -3f, 0f);
        child.Position = new Vector3(4f, 5f, 0f);
        popup.Transform.LocalScale = Vector3.One;

        Assert.True(Vector3.Distance(new Vector3(7f, -3f, 0f), root.Position) < 1e-4f, $"{kind} at the root: {root.Position}");
        Assert.True(Vector3.Distance(new Vector3(4f, 5f, 0f), child.Position) < 1e-4f, $"{kind} in the popup: {child.Position}");
    }

    public static TheoryData<string, Action<Transform>> LocalChanges => new()
    {
        { "position", t => t.LocalPosition = new Vector3(1f, 2f, 0f) },
        { "rotation", t => t.LocalRotationZ = 45f },
        { "scale", t => t.LocalScale = new Vector3(2f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(LocalChanges))]
    public void Every_local_change_tells_an_interface_transform_so_its_layout_is_redone(string what, Action<Transform> change)
    {
        var rect = new RectTransform();
        _world.Scene.CreateObject("Element", null, rect);
        // Read after the object is created, so that only the change under test can raise it. Any
        // rise will do; the size of the step is not fixed.
        int before = rect.Version;

        change(rect);

        Assert.True(rect.Version > before, what);
    }
}
