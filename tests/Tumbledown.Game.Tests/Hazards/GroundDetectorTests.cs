/*
 * Checks how a GroundDetector decides that it is grounded, and when the ground raises dust.
 * Detectors form a graph: links lead from a parent to its children, and a touch leads to the
 * detector of the object touched. The search follows both until it finds one on the ground.
 * Touches are reported by calling the begin and end methods directly, so no physics is needed, and
 * a host step first lets new detectors start.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Tests.Hazards;

public class GroundDetectorTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// A parent gets the new detector both as a child transform and as a link. The link is what the
    /// downward search follows; the transform lets a touched object find a detector above it.
    /// </summary>
    static GroundDetector Detector(string name, GroundDetector? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent.Transform);
            var gd = go.AddComponent<GroundDetector>();
            parent.AddLink(gd);
            return gd;
        }
        return go.AddComponent<GroundDetector>();
    }

    static GameObject GroundObject()
    {
        var go = new GameObject("Floor");
        go.AddComponent<Ground>();
        return go;
    }

    /// <summary>
    /// Each search gets its own empty list, since the list records the detectors already seen and
    /// would cut a later search short.
    /// </summary>
    static bool Grounded(GroundDetector from)
    {
        var visited = new List<GroundDetector>();
        return from.CheckForGrounded(visited);
    }

    /// <summary>
    /// The path runs hip, left leg, knee, foot. The right leg never touches anything and must not
    /// spoil the result.
    /// </summary>
    [Fact]
    public void Hip_is_grounded_through_the_child_links_when_only_a_foot_touches()
    {
        var hip = Detector("Hip");
        var leg = Detector("LeftLeg", hip);
        var knee = Detector("LeftKnee", leg);
        var foot = Detector("LeftFoot", knee);
        Detector("RightLeg", hip);
        host.Step();
        Assert.False(Grounded(hip));

        foot.groundTouchBegin(GroundObject());

        Assert.True(Grounded(hip));
        // A detector outside the body has neither links nor touches, so the foot's contact must
        // not reach it.
        Assert.False(Grounded(Detector("Stranger")));
    }

    /// <summary>
    /// Joins both kinds of step: the hip reaches the chassis by touch, and the chassis reaches its
    /// wheel by link.
    /// </summary>
    [Fact]
    public void A_part_touching_a_vehicle_that_stands_on_the_ground_is_grounded_through_colliding()
    {
        var hip = Detector("Hip");
        var chassis = Detector("Chassis");
        var wheel = Detector("BackWheel", chassis);
        host.Step();

        wheel.groundTouchBegin(GroundObject());
        hip.groundTouchBegin(chassis.GameObject);

        Assert.Same(chassis, hip.colliding);
        Assert.True(Grounded(hip));
    }

    /// <summary>
    /// The seat carries no detector of its own, so the touch has to climb the transforms to the
    /// chassis.
    /// </summary>
    [Fact]
    public void Touching_an_object_without_a_detector_takes_the_detector_of_its_parent()
    {
        var hip = Detector("Hip");
        var chassis = Detector("Chassis");
        var seat = new GameObject("Seat");
        seat.Transform.SetParent(chassis.Transform);
        host.Step();

        hip.groundTouchBegin(seat);

        Assert.Same(chassis, hip.colliding);
    }

    [Fact]
    public void Two_detectors_touching_each_other_off_the_ground_are_not_grounded_and_the_search_ends()
    {
        var a = Detector("A");
        var b = Detector("B");
        host.Step();
        a.groundTouchBegin(b.GameObject);
        b.groundTouchBegin(a.GameObject);

        var visited = new List<GroundDetector>();
        Assert.False(a.CheckForGrounded(visited));
        // A leads to B and B back to A. Each is entered in the list once, which is what stops the
        // search from going round for ever.
        Assert.Equal(2, visited.Count);
    }

    /// <summary>
    /// The wall has neither Ground nor a detector, so its touch beginning and ending must leave the
    /// contact with the floor alone.
    /// </summary>
    [Fact]
    public void Ground_then_wall_keeps_touchGround_until_the_ground_is_left()
    {
        var foot = Detector("Foot");
        var floor = GroundObject();
        var wall = new GameObject("Wall");
        host.Step();

        foot.groundTouchBegin(floor);
        foot.groundTouchBegin(wall);
        foot.groundTouchEnd(wall);
        Assert.True(foot.touchGround);

        foot.groundTouchEnd(floor);
        Assert.False(foot.touchGround);
        Assert.Null(foot.colliding);
    }

    [Fact]
    public void A_destroyed_touched_detector_counts_as_absent()
    {
        var hip = Detector("Hip");
        var other = Detector("Other");
        host.Step();
        other.groundTouchBegin(GroundObject());
        hip.groundTouchBegin(other.GameObject);
        Assert.True(Grounded(hip));

        EngineObject.Destroy(other.GameObject);
        // The step lets the destruction take effect; the hip is never told that the touch ended,
        // so the search itself has to pass over the dead detector.
        host.Step();

        Assert.False(Grounded(hip));
    }

    [Fact]
    public void AddLink_records_a_child_once()
    {
        var hip = Detector("Hip");
        var leg = Detector("Leg", hip);
        // The helper already linked the leg when it made it, so this is the second request for the
        // same child.
        hip.AddLink(leg);
        Assert.Single(hip.listNext);
    }

    /// <summary>
    /// The sum is cut to a whole number before the comparison: 40 + 24.9 gives 64 and fails against
    /// 65. For a staying contact, 60 + 21.9 gives 81 and fails while 60 + 22 = 82 passes, so that
    /// threshold lies above 81 and no higher than 82.
    /// </summary>
    [Theory]
    [InlineData(40f, 24.9f, false, false)]
    [InlineData(40f, 25.0f, false, true)]
    [InlineData(0f, 65.0f, false, true)]
    [InlineData(60f, 21.9f, true, false)]
    [InlineData(60f, 22.0f, true, true)]
    [InlineData(81f, 0.9f, true, false)]
    public void Dust_needs_the_truncated_speed_sum_to_reach_the_threshold(float relative, float body, bool staying, bool dust)
    {
        float threshold = staying ? 65f * Ground.STAY_FACTOR : 65f;
        Assert.Equal(dust, Ground.raisesDust(relative, body, threshold));
    }
}
