/*
 * Steps one obstacle controller at a time in a headless host and compares its transform with
 * values worked out by hand. Mover, Rotator and Scaler create the first template of their type,
 * while Scroller assembles a row from plain objects; all four call OnSetup before the first frame.
 * Tests then step the host directly or through Trace, which records one value per frame for
 * AssertClose. The host is an instance field, and xUnit makes a new instance for each test case,
 * so no objects carry over from one case to the next.
 */
using Tallwind.Platform;
using Tarnix;

namespace Tallwind.Tests.Obstacles;

/// <summary>Each obstacle kind placed alone, set up from a record and stepped frame by frame at 1/8 s.</summary>
public sealed class ObstacleMotionTests
{
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// 0.125 is exact in binary, so eight frames add up to exactly one second and legs end on whole
    /// frames.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.125);

    /// <summary>
    /// Half the width, 0.325, comes off each limit: 3 gives 2.675 and 2 gives 1.675. An end stops
    /// at the centre line instead of crossing it, so a left limit of 0 stays 0, and -0.3 with 0.325
    /// leaves 0 and 0. Swapped limits give the same ends as ordered ones.
    /// </summary>
    public static TheoryData<float, float, float, float> MoverEnds => new()
    {
        // limits, then the two end points of the body's centre for a width of 0.65
        { -3f, 3f, -2.675f, 2.675f },
        { 0f, 2f, 0f, 1.675f },
        { 3f, -3f, -2.675f, 2.675f },
        { -0.3f, 0.325f, 0f, 0f },
    };

    /// <summary>
    /// Comparing bits is stricter than comparing values: -360 % 360 is negative zero, which equals
    /// 0 as a number but not in its sign bit. Infinity has no remainder and must give the same NaN
    /// as the operator. The other rows sit at, just beside and far beyond full turns.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(359.99997f)]
    [InlineData(360f)]
    [InlineData(361.5f)]
    [InlineData(719.99994f)]
    [InlineData(720f)]
    [InlineData(-359.99997f)]
    [InlineData(-360f)]
    [InlineData(-361.5f)]
    [InlineData(-720f)]
    [InlineData(1e9f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_scroller_pieces_spin_angle_wraps_to_exactly_the_remainder_of_a_full_turn(float angle) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(angle % 360f), BitConverter.SingleToInt32Bits(ScrollerObstacleController.Wrap360(angle)));

    [Theory]
    [MemberData(nameof(MoverEnds))]
    public void A_mover_travels_between_its_limits_less_half_its_width_measured_from_the_centre_line(float left, float right, float leftPoint, float rightPoint)
    {
        var mover = Mover(new MoverObstacleData { Position = new Vec2(0.5f, 4f), LimitLeftXAxis = left, LimitRightXAxis = right, MovingTime = 1f });

        host.Step(1);

        Assert.Equal(leftPoint, mover.leftPoint, Tolerance);
        Assert.Equal(rightPoint, mover.rightPoint, Tolerance);
        // When both ends fall on 0 the mover stays at its own x of 0.5 and is not pulled to the
        // centre. In the other rows it must stand somewhere else after 41 frames.
        var still = leftPoint == 0f && rightPoint == 0f;
        host.Step(40);
        Assert.Equal(still, mover.transform.position.x == 0.5f);
    }

    [Fact]
    public void A_mover_placed_outside_its_limits_first_slides_right_from_where_it_stands_then_shuttles_with_rests()
    {
        // Limits of 2 put the ends at -1.675 and 1.675. The first leg aims at the right end, so x
        // falls from 5 by 3.325 in 8 frames; the next leg spans the full 3.35 between the ends.
        var mover = Mover(new MoverObstacleData { Position = new Vec2(5f, 4f), LimitLeftXAxis = -2f, LimitRightXAxis = 2f, MovingTime = 1f, MovingDelay = 0.25f });

        // 13 frames cover the first leg (8), the rest (2) and the first three frames of the leg
        // back.
        var xs = Trace(13, () => mover.transform.position.x);

        // Legs of 8 frames at 1/8 s (Liner), rests of 2 frames.
        float[] expected =
        [
            5f - 3.325f * 0.125f, 5f - 3.325f * 0.25f, 5f - 3.325f * 0.375f, 5f - 3.325f * 0.5f,
            5f - 3.325f * 0.625f, 5f - 3.325f * 0.75f, 5f - 3.325f * 0.875f, 1.675f,
            1.675f, 1.675f,
            1.675f - 3.35f * 0.125f, 1.675f - 3.35f * 0.25f, 1.675f - 3.35f * 0.375f,
        ];
        AssertClose(expected, xs);
        Assert.Equal(4f, mover.transform.position.y);
    }

    [Fact]
    public void A_mover_with_a_moving_time_of_0_never_leaves_its_place()
    {
        var mover = Mover(new MoverObstacleData { Position = new Vec2(1f, 2f), LimitLeftXAxis = -3f, LimitRightXAxis = 3f, MovingTime = 0f });

        var xs = Trace(20, () => mover.transform.position.x);

        // Compared without tolerance: a moving time of 0 must neither jump the mover to an end nor
        // spoil its position through a division.
        Assert.All(xs, x => Assert.Equal(1f, x));
    }

    /// <summary>
    /// Elastic curves in their common form swing past 0 and 1 before settling, which would carry
    /// the mover beyond its ends. The 80 frames are 10 s at 1 s a leg, so travel in both directions
    /// is covered.
    /// </summary>
    [Theory]
    [InlineData(LerpType.EaseInElastic)]
    [InlineData(LerpType.EaseOutElastic)]
    [InlineData(LerpType.EaseInOutElastic)]
    public void An_elastic_mover_never_overshoots_its_ends(LerpType curve)
    {
        var mover = Mover(new MoverObstacleData { Position = new Vec2(0f, 0f), LimitLeftXAxis = -3f, LimitRightXAxis = 3f, MovingTime = 1f, LerpType = curve });

        var xs = Trace(80, () => mover.transform.position.x);

        Assert.All(xs, x => Assert.InRange(x, -2.675f - Tolerance, 2.675f + Tolerance));
        Assert.All(xs, x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void A_rotator_turns_in_eased_steps_along_the_normalised_blend_of_orientations_and_rests_between_them()
    {
        var rotator = Rotator(new RotatorObstacleData { Position = new Vec2(0f, 3f), RotateAngle = 90f, RotatingSpeed = 180f, RotatingDelay = 0.5f });

        // Orientations hold half angles, so a quarter of the way to 90° blends 0.75 of 0° with
        // 0.25 of 45°: atan(0.1768 / 0.9268) is about 10.8°, doubled 21.6°. The ten frames are
        // four of turning, four of rest and two of the next step, which starts from 90°.
        var angles = Trace(10, () => rotator.transform.eulerAngles.z);

        // The step lasts 0.5 s (4 frames); blending the orientations, not the angles, gives 21.6° after a quarter.
        float[] expected = [21.5985f, 45f, 68.4015f, 90f, 90f, 90f, 90f, 90f, 111.5985f, 135f];
        AssertClose(expected, angles, 1e-3f);
    }

    /// <summary>
    /// In these rows a turn takes 0.5 s, as 90 / 180 and 45 / 90 do. The frame count leaves out the
    /// last rest, so the angle is read just as the final turn ends: four steps are 28 frames and 4
    /// × 90 comes back to 0, while two steps of -45 give 270.
    /// </summary>
    [Theory]
    [InlineData(90f, 180f, 4, 0f)]
    [InlineData(-45f, 90f, 1, 315f)]
    [InlineData(-45f, 90f, 2, 270f)]
    public void A_rotator_comes_back_to_the_orientation_its_steps_add_up_to(float angle, float speed, int steps, float expected)
    {
        var rotator = Rotator(new RotatorObstacleData { RotateAngle = angle, RotatingSpeed = speed, RotatingDelay = 0.5f });

        // Each step: 4 frames of turning, 4 of rest.
        host.Step(steps * 8 - 4);

        Assert.Equal(0f, AngleBetween(expected, rotator.transform.eulerAngles.z), 1e-3f);
    }

    /// <summary>
    /// A step's time is its angle over its speed, so these rows put a zero above, below and on both
    /// sides of that division. The 30° from set-up must survive in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(90f, 0f)]
    [InlineData(0f, 0f)]
    public void A_rotator_with_no_turn_or_no_speed_keeps_its_set_up_orientation(float angle, float speed)
    {
        var rotator = Rotator(new RotatorObstacleData { Angles = new Vec3(0f, 0f, 30f), RotateAngle = angle, RotatingSpeed = speed, RotatingDelay = 0f });

        var angles = Trace(30, () => rotator.transform.eulerAngles.z);

        Assert.All(angles, z => Assert.Equal(0f, AngleBetween(30f, z), 1e-3f));
    }

    [Fact]
    public void A_scaler_grows_rests_shrinks_and_rests_with_depth_1_once_running()
    {
        var scaler = Scaler(new ScalerObstacleData { MinScale = Vec2.one, MaxScale = new Vec2(2f, 2f), ScalingTime = 1f, ScaleDelay = 0.25f });
        // Read before any frame has run: set-up leaves the depth at 0, and the last assertion
        // finds it at 1 after running.
        Assert.Equal(new Vec3(1f, 1f, 0f), scaler.transform.localScale);

        var sizes = Trace(20, () => scaler.transform.localScale.x);

        // Growing by 1 in 1 s is 0.125 a frame. Each line holds 8 frames of change and 2 of rest,
        // so the end value stands three times.
        float[] expected =
        [
            1.125f, 1.25f, 1.375f, 1.5f, 1.625f, 1.75f, 1.875f, 2f, 2f, 2f,
            1.875f, 1.75f, 1.625f, 1.5f, 1.375f, 1.25f, 1.125f, 1f, 1f, 1f,
        ];
        AssertClose(expected, sizes);
        Assert.Equal(1f, scaler.transform.localScale.z);
    }

    [Fact]
    public void A_scaler_whose_smallest_and_largest_scale_agree_keeps_its_size()
    {
        // Different x and y values would reveal an axis mix-up, and the zero difference must not
        // disturb the size.
        var scaler = Scaler(new ScalerObstacleData { MinScale = new Vec2(1.5f, 0.5f), MaxScale = new Vec2(1.5f, 0.5f), ScalingTime = 0.5f });

        var sizes = Trace(30, () => scaler.transform.localScale);

        Assert.All(sizes, s => Assert.Equal(new Vec3(1.5f, 0.5f, 1f), s));
    }

    /// <summary>
    /// The check point lies half the piece count, rounded up, times the spacing from the centre: 5
    /// pieces at 2 give 6, 4 at 1.5 give 3. The snap length is the distance from first to last
    /// piece as a whole number, with a half going to the even one: 4.5 becomes 4 and 7.5 becomes 8.
    /// </summary>
    [Theory]
    [InlineData(ScrollType.LEFT, 5, 2f, -6f, 8f)]
    [InlineData(ScrollType.RIGHT, 5, 2f, 6f, 8f)]
    [InlineData(ScrollType.LEFT, 4, 1.5f, -3f, 4f)]
    [InlineData(ScrollType.RIGHT, 6, 1.5f, 4.5f, 8f)]
    public void A_scroller_measures_its_row_once_and_puts_the_check_point_on_the_side_it_moves_toward(ScrollType direction, int pieces, float spacing, float checkX, float snap)
    {
        var scroller = Scroller(pieces, spacing, new ScrollerObstacleData { ScrollingSpeed = 3f, ScrollType = direction, HexColor = "00FF00" });

        host.Step(1);

        Assert.Equal(spacing, scroller.obstacleDistance, Tolerance);
        Assert.Equal(snap, scroller.childSnapSpace);
        Assert.Equal(new Vec3(checkX, 0f, 0f), scroller.checkPointTrans!.localPosition);
        Assert.Equal(new Vec2(0.25f, 0.25f), scroller.boxCastSize);
    }

    /// <summary>
    /// At speed 3 a frame moves the row 0.375 units, and 0.375 × 50 is 18.75° of spin. The spin's
    /// sign is opposite to the direction of travel.
    /// </summary>
    [Theory]
    [InlineData(ScrollType.LEFT, -1f, 18.75f)]
    [InlineData(ScrollType.RIGHT, 1f, -18.75f)]
    public void A_scroller_row_slides_at_its_speed_while_each_piece_spins_50_degrees_per_unit(ScrollType direction, float sign, float spinPerFrame)
    {
        var scroller = Scroller(5, 2f, new ScrollerObstacleData { ScrollingSpeed = 3f, ScrollType = direction, HexColor = "00FF00" });

        host.Step(4);

        Assert.Equal(sign * 3f * 0.5f, scroller.containerTrans.localPosition.x, Tolerance);
        Assert.Equal(spinPerFrame * 4f, scroller.containerTrans.GetChild(2).localEulerAngles.z, 1e-3f);
    }

    [Theory]
    [InlineData(ScrollType.LEFT)]
    [InlineData(ScrollType.RIGHT)]
    public void A_scroller_piece_that_reaches_the_check_point_jumps_back_by_the_row_length_and_the_row_never_runs_out(ScrollType direction)
    {
        var scroller = Scroller(5, 2f, new ScrollerObstacleData { ScrollingSpeed = 3f, ScrollType = direction, HexColor = "00FF00" });
        var container = scroller.containerTrans;
        var sign = direction == ScrollType.LEFT ? -1f : 1f;
        // The leading piece, nearest the check point, is the leftmost when moving left and the
        // rightmost when moving right.
        var first = container.GetChild(direction == ScrollType.LEFT ? 0 : 4);
        var start = first.localPosition.x;

        // Sliding moves the container, not the pieces, so a piece's local x changes just when it
        // wraps.
        host.StepUntil(() => first.localPosition.x != start, 100);

        Assert.Equal(start - sign * 8f, first.localPosition.x);
        // The piece jumped while it touched the check box: within one frame's travel of the box's far edge.
        var world = first.position.x;
        // Contact starts when the centres are half a check box (0.125) plus half a piece (0.25)
        // apart. Below, adding sign * 8 undoes the jump, which gives the place where the piece was
        // caught; that may lie up to one frame's travel of 0.375 past first contact.
        var reach = scroller.checkPointTrans!.position.x - sign * (0.125f + 0.25f);
        Assert.InRange(sign * (world + sign * 8f - reach), -Tolerance, 0.375f + Tolerance);

        // Over a long run no piece gets further than a frame's travel past the check point, nor falls
        // behind the row it started as; a piece landing on another wraps one frame after it.
        for (var frame = 0; frame < 400; frame++)
        {
            host.Step(1);
            for (var i = 0; i < container.childCount; i++)
            {
                // Multiplying by the sign makes "ahead" positive in either direction, so one range
                // serves both: -4 is where the rearmost piece starts and 6 is the check point.
                var ahead = container.GetChild(i).position.x * sign;
                Assert.InRange(ahead, -4f - Tolerance, 6f + 0.375f + Tolerance);
            }
        }
    }

    [Fact]
    public void A_scroller_with_speed_0_neither_moves_nor_spins()
    {
        var scroller = Scroller(5, 2f, new ScrollerObstacleData { ScrollingSpeed = 0f, HexColor = "00FF00" });

        host.Step(30);

        Assert.Equal(0f, scroller.containerTrans.localPosition.x);
        Assert.Equal(0f, scroller.containerTrans.GetChild(0).localEulerAngles.z);
    }

    [Fact]
    public void A_collider_of_another_obstacle_in_the_check_box_is_not_a_piece_and_the_row_wraps_past_it()
    {
        // Made before the row, the intruder would be the first answer of a query of the whole world.
        GameObject? other = null;
        // ScrollType is left unset here and the row runs left, so the intruder at -6 sits right on
        // the check point and piece 0 leads. It shares the pieces' layer, so the layer mask alone
        // cannot tell it apart.
        var scroller = Scroller(5, 2f, new ScrollerObstacleData { ScrollingSpeed = 3f, HexColor = "00FF00" }, () =>
        {
            other = host.Engine.CreateObject("Intruder");
            other.layer = GameplayLayers.Obstacle;
            other.transform.position = new Vec3(-6f, 0f, 0f);
            other.AddComponent(new BoxCollider2D { size = new Vec2(0.2f, 0.2f) });
        });
        var first = scroller.containerTrans.GetChild(0);
        var start = first.localPosition.x;

        host.StepUntil(() => first.localPosition.x != start, 100);

        // Both halves matter: the intruder must not be moved as if it were a piece, and its
        // presence must not keep the real piece from wrapping by 8.
        Assert.Equal(new Vec3(-6f, 0f, 0f), other!.transform.position);
        Assert.Equal(start + 8f, first.localPosition.x);
    }

    /// <summary>
    /// Takes the type's first template, whose width of 0.65 the expected end points rely on. Set-up
    /// happens before any frame, so the first traced value is the first frame of movement.
    /// </summary>
    private MoverObstacleController Mover(MoverObstacleData data)
    {
        var mover = GameplayTemplates.Obstacles()[ObstacleType.MOVER][0].Create(host.Engine).GetComponent<MoverObstacleController>()!;
        mover.OnSetup(data);
        return mover;
    }

    private RotatorObstacleController Rotator(RotatorObstacleData data)
    {
        var rotator = GameplayTemplates.Obstacles()[ObstacleType.ROTATOR][0].Create(host.Engine).GetComponent<RotatorObstacleController>()!;
        rotator.OnSetup(data);
        return rotator;
    }

    private ScalerObstacleController Scaler(ScalerObstacleData data)
    {
        var scaler = GameplayTemplates.Obstacles()[ObstacleType.SCALER][0].Create(host.Engine).GetComponent<ScalerObstacleController>()!;
        scaler.OnSetup(data);
        return scaler;
    }

    /// <summary>A row of square pieces half a unit wide, spaced evenly and centred on the row.</summary>
    private ScrollerObstacleController Scroller(int pieces, float spacing, ScrollerObstacleData data, Action? beforeRow = null)
    {
        var engine = host.Engine;
        // Runs before the row exists, so objects made by the callback come earlier in creation
        // order than the pieces.
        beforeRow?.Invoke();
        var root = engine.CreateObject("Row");
        var container = engine.CreateObject("Container", root);
        for (var i = 0; i < pieces; i++)
        {
            var piece = engine.CreateObject("Piece_" + i, container);
            piece.layer = GameplayLayers.Obstacle;
            // Centres the row on its container: 5 pieces at spacing 2 stand at -4, -2, 0, 2 and 4,
            // and an even count leaves no piece at 0.
            piece.transform.localPosition = new Vec3((i - (pieces - 1) * 0.5f) * spacing, 0f, 0f);
            piece.AddComponent(new SpriteRenderer { sprite = Sprite.Box("piece", ColorRGBA.white) });
            piece.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
            piece.AddComponent(new BoxCollider2D());
        }
        // The pieces are in place before the controller is added and set up, since it measures
        // their spacing and row length from the container's children.
        var scroller = root.AddComponent(new ScrollerObstacleController { containerTrans = container.transform, obstacleLayer = GameplayLayers.ObstacleMask });
        scroller.OnSetup(data);
        return scroller;
    }

    /// <summary>
    /// Steps before reading, so the first value belongs to the state after frame 1 and the set-up
    /// state is not in the list.
    /// </summary>
    private List<T> Trace<T>(int frames, Func<T> read)
    {
        var values = new List<T>();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1);
            values.Add(read());
        }
        return values;
    }

    private static void AssertClose(float[] expected, List<float> actual, float tolerance = Tolerance)
    {
        // Checking the count first keeps the loop from indexing past the shorter list.
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // A NaN fails here, because its comparison with the tolerance is false. Frames are
            // numbered from 1 to match Trace.
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"frame {i + 1}: expected {expected[i]}, got {actual[i]}");
        }
    }

    /// <summary>
    /// The shortest way between two angles, from 0 to 180. Without the folding, 0 and 359.9995
    /// would count as nearly a full turn apart: the remainder -359.9995 plus 360 gives 0.0005.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        var d = (a - b) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return MathF.Abs(d);
    }
}
