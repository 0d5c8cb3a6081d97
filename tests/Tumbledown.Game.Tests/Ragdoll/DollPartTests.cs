/*
 * Checks what a hit, a bone break and a torn joint do to a single doll part: score, lists,
 * colours, bone sprite and slow motion. Spawn brings up a simulating controller and a doll, and
 * the tests then call Damage directly, so no collision is needed. Damage takes effect within the
 * call, while fading the tint, hiding the bone and noticing a tear need the world to be stepped.
 * The test class is built anew for each case, so scores and lists start empty.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Tests.Ragdoll;

/// <summary>The Default Doll ignores hits up to 12 and breaks a bone above 28.</summary>
public class DollPartTests
{
    readonly DollWorld world = new();

    (Doll doll, GameController gc) Spawn()
    {
        // The controller comes first because its simulating state lets the score take points. The
        // step below lets the doll set up its parts before a test reads them.
        var gc = world.Simulating();
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        return (doll, gc);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: 12 does nothing and 13 hits, 28 still just
    /// hits and 29 also breaks, paying 29 in both scores. RightFoot at 100 scores 100, not 75, so
    /// the part's damage multiplier has no share in these points.
    /// </summary>
    [Theory]
    [InlineData("LeftArm", 12, false, false)]
    [InlineData("LeftArm", 13, true, false)]
    [InlineData("LeftArm", 28, true, false)]
    [InlineData("LeftArm", 29, true, true)]
    [InlineData("Head", 29, true, true)]
    [InlineData("RightFoot", 100, true, true)]
    public void A_hit_scores_above_minDamage_and_again_as_a_bone_break_above_partBreakForce(string part, int damage, bool hit, bool breaks)
    {
        var (doll, gc) = Spawn();
        // Guards the shipped doll's thresholds, so a change in content fails here and not in a
        // puzzling row.
        Assert.Equal(12, doll.minDamage);
        Assert.Equal(28, doll.partBreakForce);

        doll.getPart(part).Damage(damage, Vector3.Zero);

        Assert.Equal(hit ? damage : 0, gc.score.damageScore);
        Assert.Equal(breaks ? damage : 0, gc.score.boneBreakScore);
        Assert.Equal(breaks, doll.listBreakPart.Contains(part));
        Assert.Equal(hit ? doll.getPart(part).hitTint(1f) : doll.getPart(part).baseColor, doll.getPart(part).listSprite[0].Color);
    }

    [Theory]
    [InlineData("Head", 1.25f)]
    [InlineData("Hip", 1.25f)]
    [InlineData("Spine", 1.25f)]
    [InlineData("Chest", 1.25f)]
    [InlineData("LeftFoot", 0.75f)]
    [InlineData("RightFoot", 0.75f)]
    [InlineData("RightHand", 1.0f)]
    [InlineData("LeftKnee", 1.0f)]
    public void Parts_get_their_damage_multiplier_when_the_doll_wakes(string part, float multiplier)
    {
        var (doll, _) = Spawn();
        Assert.Equal(multiplier, doll.getPart(part).partDamageMulti);
    }

    [Fact]
    public void Left_parts_are_drawn_behind_right_parts_and_tinted_with_the_alternative_colour()
    {
        var (doll, _) = Spawn();
        // A higher order is drawn in front, so the chest at 5 lies between the two arms.
        Assert.Equal(0, doll.getPart("LeftArm").listSprite[0].SortingOrder);
        Assert.Equal(10, doll.getPart("RightArm").listSprite[0].SortingOrder);
        Assert.Equal(5, doll.getPart("Chest").listSprite[0].SortingOrder);
        Assert.Equal(doll.alterColor, doll.getPart("LeftLeg").listSprite[0].Color);
        Assert.Equal(doll.mainColor, doll.getPart("RightLeg").listSprite[0].Color);
    }

    [Fact]
    public void A_second_break_of_one_bone_scores_again_but_is_listed_once()
    {
        var (doll, gc) = Spawn();
        var arm = doll.getPart("RightArm");
        arm.Damage(40, Vector3.Zero);
        arm.Damage(50, Vector3.Zero);
        Assert.Equal(90, gc.score.boneBreakScore);
        Assert.Equal(["RightArm"], doll.listBreakPart);
    }

    [Fact]
    public void Only_the_first_break_of_a_core_bone_asks_for_slow_motion()
    {
        var (doll, _) = Spawn();
        // Spawn adds no time manager, so this test brings its own and steps once to start it
        // before the first break.
        new GameObject("Time").AddComponent<GameTimeManager>();
        world.Host.Step();

        doll.getPart("LeftArm").Damage(60, Vector3.Zero);
        Assert.Equal(1f, Time.TimeScale);

        // The arm's break has not used up the chance. The second Chest break below comes after
        // time is back to normal and must leave the scale at 1.
        doll.getPart("Chest").Damage(60, Vector3.Zero);
        Assert.Equal(0.5f, Time.TimeScale);

        world.Host.RunFor(2.0);
        Assert.Equal(1f, Time.TimeScale);
        doll.getPart("Chest").Damage(60, Vector3.Zero);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_bone_stays_visible_until_boneShowTime_after_the_latest_break()
    {
        var (doll, _) = Spawn();
        var knee = doll.getPart("LeftKnee");
        Assert.False(knee.boneSpite!.ActiveSelf);

        knee.Damage(40, Vector3.Zero);
        Assert.True(knee.boneSpite.ActiveSelf);
        world.Host.RunFor(0.3);
        knee.Damage(40, Vector3.Zero);
        // Now 0.65 s after the first break but 0.35 s after the second. The bone must be gone 0.60
        // s after the second, so a timer still counting from the first would have hidden it by
        // now.
        world.Host.RunFor(0.35);
        Assert.True(knee.boneSpite.ActiveSelf);
        world.Host.RunFor(0.25);
        Assert.False(knee.boneSpite.ActiveSelf);
    }

    [Fact]
    public void A_fresh_hit_tints_the_part_toward_the_hit_colour_without_blacking_it_out()
    {
        var (doll, _) = Spawn();
        var head = doll.getPart("Head");
        var before = head.listSprite[0].Color;

        head.Damage(40, Vector3.Zero);

        // Sprites are multiplied by the tint: at least 40 % of each channel keeps the outline and
        // the face apart from the fill; the hit colour's blue shows as a larger blue share.
        var flash = head.listSprite[0].Color;
        Assert.True(flash.R >= 0.4f * before.R && flash.G >= 0.4f * before.G && flash.B >= 0.4f * before.B, $"{before} flashes to {flash}");
        Assert.True(flash.R < before.R, $"{before} flashes to {flash}: no visible hit");
        // Compares blue with the sum of the channels, so mere darkening does not pass: white has a
        // share of 1/3, and its flash must exceed that.
        Assert.True(flash.B / (flash.R + flash.G + flash.B) > before.B / (before.R + before.G + before.B), $"{flash} carries none of the hit colour");
    }

    [Fact]
    public void The_hit_flash_fades_back_to_the_base_colour_over_hitTime_and_a_new_hit_restarts_it()
    {
        var (doll, _) = Spawn();
        var chest = doll.getPart("Chest");
        // 20 lies between the thresholds 12 and 28, so this is a hit without a break.
        chest.Damage(20, Vector3.Zero);
        world.Host.RunFor(1.0);
        var halfway = chest.listSprite[0].Color;
        // A stronger tint has less red, so hitTint(0.6) is the lower bound. After 1.0 s about half
        // the tint must be left, which puts the full fade near 2 s and lets the 2.1 s below finish
        // it.
        Assert.InRange(halfway.R, chest.hitTint(0.6f).R, chest.hitTint(0.4f).R);

        chest.Damage(20, Vector3.Zero);
        Assert.Equal(chest.hitTint(1f), chest.listSprite[0].Color);
        world.Host.RunFor(2.1);
        Assert.Equal(chest.baseColor, chest.listSprite[0].Color);
    }

    [Fact]
    public void A_torn_part_is_noticed_once_scores_and_ignores_every_later_hit()
    {
        var (doll, gc) = Spawn();
        var hand = doll.getPart("LeftHand");
        // Destroying the hinge scores nothing by itself; the part finds the loss while the world
        // steps. 375 is the price of a first tear at multiplier 1.
        EngineObject.Destroy(hand.partHingeJoint);
        world.Host.Step(2);

        Assert.True(hand.teared);
        Assert.Equal(["LeftHand"], doll.listTearedPart);
        Assert.Equal(375, gc.score.dismemberScore);

        hand.Damage(80, Vector3.Zero);
        Assert.Equal(0, gc.score.damageScore);
        // 80 would hit and break a whole part; the unchanged total shows that no other score took
        // it either.
        Assert.Equal(375, gc.score.totalScore);
    }

    /// <summary>
    /// At multiplier 1 the points are 375, 450 and 525: 300 plus 75 for each torn part, then
    /// multiplied and rounded. 1.25 × 375 = 468.75 gives 469, 0.75 × 375 = 281.25 gives 281, and
    /// the half in 1.25 × 450 = 562.5 goes down to 562.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1, 375)]
    [InlineData(1.0f, 2, 450)]
    [InlineData(1.0f, 3, 525)]
    [InlineData(1.25f, 1, 469)]
    [InlineData(0.75f, 1, 281)]
    [InlineData(1.25f, 2, 562)]
    public void Tear_points_grow_with_each_distinct_torn_part(float multiplier, int tornSoFar, long points)
    {
        Assert.Equal(points, Doll.tearScore(multiplier, tornSoFar));
    }

    [Fact]
    public void A_part_without_a_hinge_can_never_tear_and_ignores_springs()
    {
        var (doll, _) = Spawn();
        // The flag is true for the hip from the start, so on its own it does not mean that
        // something was torn off.
        Assert.True(doll.hip!.teared);
        doll.hip.SetSpring(50f, 0f, 30f);
        Assert.Null(doll.hip.partHingeJoint);
    }
}
