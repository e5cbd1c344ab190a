/*
 * Drives the example character through a headless runtime and checks its turning, its delayed
 * chase and its push frame by frame. Build registers and loads a scene holding a target and a
 * character, and that fills the fields the tests read, so each test calls Build before it uses
 * them. The fixed clock makes a frame count stand for an exact time: at 0.25 seconds a frame, four
 * frames are one second. Log lines go to a capture that is open before any scene loads and is
 * closed by Dispose.
 */
using System.Numerics;
using Kestrane.Assessment.Patterns.StateMachines.Example;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Physics;

namespace Kestrane.Assessment.Tests.StateMachines;

public sealed class CharacterStateMachineExampleTests : IDisposable
{
    /// <summary>
    /// The runtime holds this same clock, so a test can set Delta after construction and still
    /// change the frame time.
    /// </summary>
    private readonly FixedFrameClock _clock = new(0.25f);
    private readonly Runtime _runtime;
    /// <summary>
    /// Begun in a field initialiser, which runs before the constructor body, so what the machine
    /// logs while its scene loads is caught.
    /// </summary>
    private readonly LogCapture _capture = LogCapture.Begin();
    private CharacterStateMachineExample _character = null!;
    private SceneObject _target = null!;
    private RigidBody _body = null!;

    public CharacterStateMachineExampleTests() => _runtime = new Runtime(_clock);

    /// <summary>
    /// Without a facing the character looks along +Z, and without a position it stands at the
    /// origin, so targetPosition is then also the offset to the target.
    /// </summary>
    private void Build(Vector3 targetPosition, Quaternion? facing = null, Vector3 position = default, bool withTarget = true)
    {
        // The tests read the fields straight after Build, with no frame in between, so they rely
        // on Load running this callback before it returns.
        _runtime.Scenes.Register("Example", scene =>
        {
            _target = scene.CreateObject("Target");
            _target.Transform.LocalPosition = targetPosition;
            SceneObject character = scene.CreateObject("Character");
            character.Transform.LocalRotation = facing ?? Quaternion.Identity;
            character.Transform.LocalPosition = position;
            _body = character.AddComponent<RigidBody>();
            _character = character.AddComponent<CharacterStateMachineExample>(c =>
            {
                // Without a target only this reference is null; the target object itself is still
                // in the scene.
                c.target = withTarget ? _target.Transform : null;
                c.rb = _body;
            });
        });
        _runtime.Scenes.Load("Example");
    }

    public void Dispose() => _capture.Dispose();

    /// <summary>
    /// The character has no parent, so its local rotation is also its world rotation.
    /// </summary>
    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, _character.Transform.LocalRotation);

    [Fact]
    public void The_machine_starts_idle_and_says_so_once()
    {
        // Ten units is outside the chase range, so distance gives no reason to leave idle.
        Build(new Vector3(0f, 0f, 10f));

        Assert.Equal(CharacterStateExample.Idle, _character.currentState);
        Assert.Equal((int)CharacterStateExample.Idle, _character.CurrentStateIndex);
        // Compares the whole log, so a second "Initialized" or any other captured line fails the
        // test.
        Assert.Equal([new LogLine(LogLevel.Information, "Initialized")], _capture.Lines);
    }

    /// <summary>
    /// The expected angles are the same for all three frame times, which shows that the turn is a
    /// fixed step per frame and is not scaled by time.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f / 60f)]
    [InlineData(1f)]
    public void A_far_target_is_turned_to_by_ten_degrees_a_frame_whatever_the_frame_time(float frameTime)
    {
        _clock.Delta = frameTime;
        Build(new Vector3(10f, 0f, 0f)); // a quarter turn to the right of the character's forward

        var angles = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            _runtime.RunFrame();
            // Rounding can bring the dot product of two unit vectors just past 1, where Acos gives
            // NaN, hence the clamp.
            angles.Add(MathF.Acos(Math.Clamp(Vector3.Dot(Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI);
        }

        // Ninety degrees at ten a frame takes nine frames; the tenth shows that the turn stops
        // there without overshooting.
        Assert.Equal([10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f, 90f], angles.Select(a => MathF.Round(a, 2)));
        Assert.Equal(0f, Vector3.Distance(Forward, Vector3.UnitX), 1e-5f);
        Assert.Equal(CharacterStateExample.Idle, _character.currentState);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.004f)] // a hair off: within the snapping tolerance
    public void A_target_straight_ahead_is_faced_exactly(float offset)
    {
        Quaternion facingX = Orientation.LookRotation(Vector3.UnitX)!.Value;
        Build(new Vector3(10f, 0f, offset), facingX);

        _runtime.RunFrame();

        // Compared without a tolerance: an offset of 0.004 at ten units is about 0.02 degrees, far
        // below one step, so a single frame must land on the exact look rotation.
        Assert.Equal(Orientation.LookRotation(new Vector3(10f, 0f, offset))!.Value, _character.Transform.LocalRotation);
    }

    /// <summary>
    /// The bound is strict: at exactly 3 units the character stays idle, and at 2.99 one frame is
    /// enough to start the chase.
    /// </summary>
    [Theory]
    [InlineData(3.0f, CharacterStateExample.Idle)]
    [InlineData(2.99f, CharacterStateExample.Chase)]
    public void The_chase_starts_only_for_a_target_closer_than_three_units(float distance, CharacterStateExample expected)
    {
        Build(new Vector3(0f, 0f, distance));

        _runtime.RunFrame();

        Assert.Equal(expected, _character.currentState);
    }

    [Fact]
    public void A_near_target_is_waited_on_for_a_second_then_pushed_at_once_per_chase()
    {
        // The distance is the square root of 8, about 2.83, so just inside the range of three.
        Build(new Vector3(2f, 0f, 2f)); // within range, 45 degrees to the right
        var states = new List<CharacterStateExample>();
        var pushes = new List<int>();

        for (int frame = 1; frame <= 12; frame++)
        {
            _runtime.RunFrame();
            states.Add(_character.currentState);
            // The velocity is cleared after each push seen, so a non-zero value here means a new
            // push in this frame.
            if (_body.Velocity != Vector3.Zero)
            {
                pushes.Add(frame);
                Assert.Equal(2f, _body.Velocity.Length(), 1e-5f);
                Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(_body.Velocity), Vector3.Normalize(new Vector3(2f, 0f, 2f))), 1e-5f);
                _body.Velocity = Vector3.Zero; // keep the character in place to watch the next chase
            }
        }

        // Chase from frame 1; the delay runs over frames 2 to 5; the push ends the chase on frame 6; idle sees the
        // target still in range and chases again on frame 7.
        CharacterStateExample c = CharacterStateExample.Chase;
        CharacterStateExample i = CharacterStateExample.Idle;
        Assert.Equal([c, c, c, c, c, i, c, c, c, c, c, i], states);
        Assert.Equal([6, 12], pushes);
    }

    // Target and character both off the origin: the way to the target is their difference.
    [Fact]
    public void The_turn_aims_from_where_the_character_stands()
    {
        // The offset is (0, 0, -10), straight behind the character; aiming from the origin would
        // give (6, 0, -10) and miss the expected forward.
        Build(new Vector3(6f, 0f, -10f), position: new Vector3(6f, 0f, 0f));
        _runtime.RunFrames(18); // a half turn at ten degrees a frame

        Assert.Equal(0f, Vector3.Distance(Forward, -Vector3.UnitZ), 1e-4f);
    }

    [Fact]
    public void The_push_aims_from_where_the_character_stands()
    {
        // The offset is (2, 0, 2), about 2.83 long and in range, while the target is about 6.3
        // from the origin and would be out of range if measured from there.
        Build(new Vector3(6f, 0f, 2f), position: new Vector3(4f, 0f, 0f));
        // Stops at the first push so that its velocity is still there to check; six frames are
        // enough, as the push falls in the sixth.
        for (int frame = 0; frame < 6 && _body.Velocity == Vector3.Zero; frame++)
        {
            _runtime.RunFrame();
        }

        Assert.Equal(0f, Vector3.Distance(_body.Velocity, 2f * Vector3.Normalize(new Vector3(2f, 0f, 2f))), 1e-4f);
    }

    [Fact]
    public void Without_a_target_the_character_keeps_still_and_idle()
    {
        Build(Vector3.Zero, withTarget: false);

        _runtime.RunFrames(4);

        Assert.Equal(Quaternion.Identity, _character.Transform.LocalRotation);
        Assert.Equal(CharacterStateExample.Idle, _character.currentState);
    }

    [Fact]
    public void The_push_carries_the_character_towards_the_target_at_two_units_a_second()
    {
        Build(new Vector3(0f, 0f, 2.5f));
        _runtime.RunFrames(6); // the push is given in the sixth frame

        _runtime.RunFrames(2);

        // Two frames of 0.25 seconds at 2 units a second give 1 unit, so the frame that gives the
        // push adds no movement itself.
        Assert.Equal(new Vector3(0f, 0f, 1f), _character.Transform.Position);
    }

    [Fact]
    public void The_state_mirror_follows_changes_only_while_the_component_is_enabled()
    {
        Build(new Vector3(0f, 0f, 10f));

        _character.Enabled = false;
        _character.SetNewState((int)CharacterStateExample.Chase);
        Assert.Equal(CharacterStateExample.Idle, _character.currentState);

        _character.Enabled = true;
        // Asks for the same state again after enabling; the check below covers the notice that
        // follows this call, not whether enabling alone would update the mirror.
        _character.SetNewState((int)CharacterStateExample.Chase);
        Assert.Equal(CharacterStateExample.Chase, _character.currentState);
    }
}
