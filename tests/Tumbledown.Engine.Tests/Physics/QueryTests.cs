/*
 * Checks the physics queries: single and multiple raycasts, circle overlaps, and the yes-or-no
 * overlap test with a filter. Each test builds a host and colliders at known places, steps the
 * host once, then queries from the origin and compares names and distances. RayScene supplies the
 * row of targets shared by the ray tests, while the overlap tests place their shapes just inside
 * or just outside the circle's edge.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using static Tumbledown.Engine.Tests.Physics.PhysicsTestScene;
using Query = Tumbledown.Engine.Physics.Physics;

namespace Tumbledown.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +x from the origin: a trigger at 3 (layer Trigger), a box at 5 (Default), a box at 8 (Prop).</summary>
    static void RayScene()
    {
        // The three colliders keep their default sizes, which the tests take to reach half a unit
        // from the centre: the surfaces facing the origin are expected at 2.5, 4.5 and 7.5.
        var trigger = new GameObject("Trigger") { Layer = LayerMask.NameToLayer("Trigger") };
        trigger.Transform.Position = new Vector3(3f, 0f, 0f);
        var t = trigger.AddComponent<BoxCollider>();
        t.IsTrigger = true;
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(5f, 0f, 0f);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("Far") { Layer = LayerMask.NameToLayer("Prop") };
        far.Transform.Position = new Vector3(8f, 0f, 0f);
        far.AddComponent<CircleCollider>();
    }

    /// <summary>
    /// The rows pair lengths with masks. Clearing bit 13 takes the trigger out, so the box behind
    /// it becomes the nearest; bit 11 alone leaves only Far. Lengths 4.6 and 4.4 straddle the box's
    /// face at 4.5, so the first hits and the second misses. An infinite length must work like a
    /// long one.
    /// </summary>
    [Theory]
    [InlineData(100f, LayerMask.Everything, "Trigger", 2.5f)]
    [InlineData(2f, LayerMask.Everything, null, 0f)]
    [InlineData(100f, ~(1 << 13), "Near", 4.5f)]
    [InlineData(4.6f, ~(1 << 13), "Near", 4.5f)]
    [InlineData(4.4f, ~(1 << 13), null, 0f)]
    [InlineData(100f, 1 << 11, "Far", 7.5f)]
    [InlineData(float.PositiveInfinity, 1 << 11, "Far", 7.5f)]
    public void Raycast_returns_the_nearest_hit_within_its_length_and_mask(float length, int mask, string? expected, float distance)
    {
        var host = Host();
        RayScene();
        host.Step();
        bool found = Query.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, length, mask);
        Assert.Equal(expected != null, found);
        // On a miss the hit's contents are left unchecked.
        if (expected == null)
            return;
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.InRange(hit.Distance, distance - 0.02f, distance + 0.02f);
        // The ray starts at the origin and runs along +x, so the hit point's X equals the
        // distance.
        Assert.InRange(hit.Point.X, distance - 0.02f, distance + 0.02f);
        // The normal must point back towards the ray's start; it is compared to two decimals.
        Assert.Equal(-1f, hit.Normal.X, 2);
    }

    [Fact]
    public void RaycastAll_returns_every_collider_on_the_ray_nearest_first_each_once()
    {
        var host = Host();
        RayScene();
        var terrain = new GameObject("Zigzag");
        // The zigzag crosses the ray at x = 10.5, 11.5 and 12.5, yet must be listed once, at its
        // nearest crossing.
        terrain.AddComponent<EdgeCollider>().Points = [new(10f, -1f), new(11f, 1f), new(12f, -1f), new(13f, 1f)];
        host.Step();
        var hits = Query.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.Everything);
        // Comparing the whole sequence checks order, completeness and the absence of duplicates
        // together.
        Assert.Equal(["Trigger", "Near", "Far", "Zigzag"], hits.Select(h => h.Collider.GameObject.Name));
        Assert.InRange(hits[3].Distance, 10.4f, 10.6f);
        // Nothing in the scene lies at negative x, so the opposite direction must give an empty
        // result.
        Assert.Empty(Query.RaycastAll(Vector3.Zero, -Vector3.UnitX, 100f, LayerMask.Everything));
    }

    [Fact]
    public void A_ray_without_direction_finds_nothing()
    {
        var host = Host();
        RayScene();
        host.Step();
        // A zero vector cannot be normalised into a direction; the query must answer false even
        // with colliders in the scene.
        Assert.False(Query.Raycast(Vector3.Zero, Vector3.Zero, out _, 100f));
    }

    public static TheoryData<string, float> OverlapShapes => new()
    {
        // shape, how far its nearest surface lies outside (positive) or inside (negative) the query circle's edge
        { "box", -0.05f }, { "box", 0.05f },
        { "circle", -0.05f }, { "circle", 0.05f },
        { "capsule", -0.05f }, { "capsule", 0.05f },
        { "polygon", -0.05f }, { "polygon", 0.05f },
        { "edge", -0.05f }, { "edge", 0.05f },
        { "rotated box", -0.05f }, { "rotated box", 0.05f },
    };

    [Theory]
    [MemberData(nameof(OverlapShapes))]
    public void OverlapCircle_returns_exactly_the_colliders_that_overlap(string shape, float gap)
    {
        var host = Host();
        const float radius = 2f;
        // Every shape's nearest point lies on the +x axis at radius + gap; a corner of its bounding box may poke into the circle.
        var go = new GameObject(shape);
        // The circle's edge is at 2, so this is 1.95 for a shape that overlaps and 2.05 for one
        // that doesn't. Each case below shifts its object so that the shape's nearest point falls
        // here.
        float edge = radius + gap;
        switch (shape)
        {
            case "box":
                // Half the box's width is added, which puts its left face on the wanted x.
                go.Transform.Position = new Vector3(edge + 0.5f, 0f, 0f);
                go.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
                break;
            case "circle":
                go.Transform.Position = new Vector3(edge + 0.7f, 0f, 0f);
                go.AddComponent<CircleCollider>().Radius = 0.7f;
                break;
            case "capsule":
                // Only the radius is added: the capsule stands upright, so its straight side faces
                // the circle.
                go.Transform.Position = new Vector3(edge + 0.3f, 0f, 0f);
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 3f;
                break;
            case "polygon":
                // No shift is needed, because the polygon's left corner is its local origin.
                go.Transform.Position = new Vector3(edge, 0f, 0f);
                go.AddComponent<PolygonCollider>().Points = [new(0f, 0f), new(1f, -1f), new(2f, 0f), new(1f, 1f)];
                break;
            case "edge":
                go.Transform.Position = new Vector3(edge, 0f, 0f);
                // A vertical line without thickness, long enough to pass the circle on both sides,
                // so its closest point is in the middle of the segment and not at an end.
                go.AddComponent<EdgeCollider>().Points = [new(0f, -3f), new(0f, 3f)];
                break;
            case "rotated box":
                // A diamond whose left corner points at the circle: its bounding box overlaps either way.
                go.Transform.Position = new Vector3(edge + 0.7071f, 0f, 0f);
                // Turned by 45 degrees, a unit square reaches √2 / 2 ≈ 0.7071 from centre to
                // corner, which is the shift used above.
                go.Transform.RotationZ = 45f;
                go.AddComponent<BoxCollider>().Size = Vector2.One;
                break;
        }
        // This circle and the trigger below lie within the query circle in each case, so the
        // result is never empty and a missing trigger would show.
        var inside = new GameObject("Inside");
        inside.AddComponent<CircleCollider>().Radius = 0.2f;
        var trigger = new GameObject("TriggerInside");
        trigger.Transform.Position = new Vector3(-1f, 0f, 0f);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        host.Step();

        // Both lists are sorted by name before comparison, so the test demands no particular order
        // from the query.
        var found = Query.OverlapCircle(Vector3.Zero, radius).Select(c => c.GameObject.Name).OrderBy(n => n).ToList();
        var expected = new List<string> { "Inside", "TriggerInside" };
        if (gap < 0f)
            expected.Add(shape);
        Assert.Equal(expected.OrderBy(n => n), found);
        // The yes-or-no form gives the list's answer for the colliders its test accepts.
        Assert.Equal(gap < 0f, Query.AnyOverlapCircle(Vector3.Zero, radius, c => c.GameObject.Name == shape));
        // Triggers count as overlaps here too, so a filter that accepts only them finds one.
        Assert.True(Query.AnyOverlapCircle(Vector3.Zero, radius, c => c.IsTrigger));
        // Two colliders overlap in any case, so only the filter's refusal can make this false.
        Assert.False(Query.AnyOverlapCircle(Vector3.Zero, radius, _ => false));
    }

    [Fact]
    public void OverlapCircle_honours_the_layer_mask()
    {
        var host = Host();
        var a = new GameObject("Doll") { Layer = LayerMask.NameToLayer("Doll") };
        // Both circles sit at the origin and differ in layer alone, so the mask is what separates
        // them.
        a.AddComponent<CircleCollider>();
        var b = new GameObject("Other");
        b.AddComponent<CircleCollider>();
        host.Step();
        var found = Query.OverlapCircle(Vector3.Zero, 1f, LayerMask.GetMask("Doll"));
        // Single fails on an empty result as well as on a second collider, which covers a mask
        // that is too strict or ignored.
        Assert.Equal("Doll", Assert.Single(found).GameObject.Name);
    }
}
