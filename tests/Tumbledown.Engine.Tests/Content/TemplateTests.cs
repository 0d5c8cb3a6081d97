/*
 * Loads templates from in-memory documents, instantiates them and checks the objects that come
 * out. Arm, a document with many kinds of value, serves the tests for field values, the timing of
 * Awake, placement and the independence of instances. Smaller documents cover property setters,
 * templates that name each other, strings that merely look like references, and defaults. Each
 * test builds its own kit, and so its own loader and documents, before it creates objects.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Tests.Content;

public sealed class TemplateTests
{
    /// <summary>
    /// Hand's limb gives "#" as partner, which means Arm, the document's root. Layers come both as
    /// a name and as a number: "Doll" is entry 9 in the kit's table, and Thumb uses 8 directly.
    /// Scale comes as a number for all axes and as a pair that leaves z at 1.
    /// </summary>
    const string Arm = """
    {
      "name": "Arm", "tag": "Doll", "layer": "Doll", "position": [100, 100], "rotation": 45, "scale": 2,
      // comments and trailing commas are allowed in documents
      "$comment": "and so are notes",
      "components": [
        { "type": "FxLimb", "breakForce": 250.5, "hits": 3, "broken": true, "label": "left arm", "mood": "Angry",
          "offset": [1, 2], "anchor": [1, 2, 3], "tint": "#FF000080", "target": "#Hand", "pivot": "#Hand/Thumb",
          "partner": "#Hand", "bones": ["#Hand", "#Hand/Thumb"], "weights": [0.5, 1], "sprite": "sprite:btn_arm",
          "picture": "sprite:btn_pic", "Stiffness": 7 },
      ],
      "children": [
        { "name": "Hand", "position": [1, 0], "components": [{ "type": "FxLimb", "breakForce": 9, "partner": "#" }],
          "children": [{ "name": "Thumb", "layer": 8, "active": false, "scale": [1, 3] }] }
      ]
    }
    """;

    static ContentTestKit Kit() => new ContentTestKit().Add("prefabs/arm", Arm);

    [Fact]
    public void EveryKindOfValueReachesItsField()
    {
        var kit = Kit();
        var arm = kit.Loader.Load("prefabs/arm").Instantiate(Vector3.Zero, Quaternion.Identity);

        var limb = arm.GetComponent<FxLimb>()!;
        var hand = arm.Transform.Find("Hand")!.GameObject;
        var thumb = arm.Transform.Find("Hand/Thumb")!;
        Assert.Equal(("Arm", "Doll", 9), (arm.Name, arm.Tag, arm.Layer));
        Assert.Equal(250.5f, limb.breakForce);
        Assert.Equal((3, true, "left arm", FxMood.Angry), (limb.hits, limb.broken, limb.label, limb.mood));
        Assert.Equal(new Vector2(1, 2), limb.offset);
        Assert.Equal(new Vector3(1, 2, 3), limb.anchor);
        // The last two digits are the alpha, so this also shows that transparency survives the way
        // through Color.
        Assert.Equal("#FF000080", limb.tint.ToHex());
        Assert.Same(hand, limb.target);
        Assert.Same(thumb, limb.pivot);
        Assert.Same(hand.GetComponent<FxLimb>(), limb.partner);
        Assert.Same(limb, hand.GetComponent<FxLimb>()!.partner);
        Assert.Equal([hand.Transform, thumb], limb.bones);
        Assert.Equal([0.5f, 1f], limb.weights);
        Assert.Equal("btn_arm", limb.sprite);
        // The same "sprite:" form fills two kinds of field: the string gets the bare name btn_arm,
        // and the FxPicture gets the object that the kit's resolver made from btn_pic.
        Assert.Equal("btn_pic", limb.picture!.Name);
        Assert.Equal(7f, limb.Stiffness);
        Assert.Equal((8, false), (thumb.GameObject.Layer, thumb.GameObject.ActiveSelf));
        Assert.Equal(new Vector3(1, 3, 1), thumb.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), hand.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale);
    }

    [Fact]
    public void PropertiesAreSetThroughBasesAndOverridesAndARefusedValueIsLoggedWithoutStoppingTheRest()
    {
        var kit = new ContentTestKit().Add("prefabs/gauge", """
            { "name": "Gauge", "components": [
                { "type": "FxGauge", "Span": 2.5, "Notches": 4, "Reach": -1, "Lit": null } ] }
            """);
        using var log = Log.Capture();
        var gauge = kit.Loader.Load("prefabs/gauge").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<FxGauge>()!;

        // NotchesSeen is written just by the setter in FxGauge, so 4 there proves that the
        // override ran and the base property was not set behind its back.
        Assert.Equal((2.5f, 4, 4), (gauge.Span, gauge.Notches, gauge.NotchesSeen));
        // The setter throws on -1 before it assigns, which leaves the field at its default.
        Assert.Equal(0f, gauge.Reach);
        // Lit starts as true and stands after Reach in the document, so null shows that the
        // written value was applied in spite of the refusal.
        Assert.Null(gauge.Lit);
        Assert.True(log.Contains(LogLevel.Error, "Reach: could not be set on FxGauge"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void AwakeRunsOnceTheWholeTreeAndItsFieldsAreInPlace()
    {
        var kit = Kit();
        var arm = kit.Loader.Load("prefabs/arm").Instantiate(Vector3.Zero, Quaternion.Identity);

        // Awake joins breakForce, the partner's name and the target's name. Both names being Hand
        // shows that the child existed and was linked before the root's Awake ran.
        Assert.Equal("250.5|Hand|Hand", arm.GetComponent<FxLimb>()!.SeenInAwake);
        // Hand has no target, so the last part is empty.
        Assert.Equal("9|Arm|", arm.Transform.Find("Hand")!.GetComponent<FxLimb>()!.SeenInAwake);
    }

    [Fact]
    public void InstantiatePlacesTheRootInTheWorldIgnoringTheDocumentsOwnPose()
    {
        var kit = Kit();
        var parent = new GameObject("parent").Transform;
        // Moved and turned so that a pose wrongly taken as local to the parent would miss the
        // values checked below.
        parent.Position = new Vector3(10, 0, 0);
        parent.RotationZ = 90;

        // Position and rotation are meant in world space and replace the document's [100, 100] and
        // 45 degrees; the document's scale of 2 stays in force.
        var arm = EngineObject.Instantiate(kit.Loader.Load("prefabs/arm"), new Vector3(3, 4, 0), Angles.FromZDegrees(30), parent);

        Assert.Same(parent, arm.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), arm.Transform.Position) < 1e-4f);
        Assert.Equal(30f, arm.Transform.RotationZ, 1e-3f);
        // The hand's local offset (1, 0) is doubled by the root's scale and turned by its 30 degrees.
        var hand = arm.Transform.Find("Hand")!;
        // In numbers, 3 + 2 × 0.866 and 4 + 2 × 0.5, about (4.73, 5).
        var expected = new Vector3(3 + 2 * MathF.Cos(30 * Angles.Deg2Rad), 4 + 2 * MathF.Sin(30 * Angles.Deg2Rad), 0);
        Assert.True(Vector3.Distance(expected, hand.Position) < 1e-4f, $"hand at {hand.Position}");
    }

    [Fact]
    public void InstantiatingTwiceGivesTwoIndependentTrees()
    {
        var kit = Kit();
        var template = kit.Loader.Load("prefabs/arm");
        // The loader hands out the same template for the same path, so the two instances below
        // really share one source.
        Assert.Same(template, kit.Loader.Load("prefabs/arm"));

        var a = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var b = template.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        var limbA = a.GetComponent<FxLimb>()!;
        var limbB = b.GetComponent<FxLimb>()!;
        // The list, the array and a transform are changed in the first tree; the second is then
        // checked for its original two bones, weight 0.5 and hand position.
        limbA.bones.Clear();
        limbA.weights[0] = 99;
        a.Transform.Find("Hand")!.LocalPosition = new Vector3(-7, 0, 0);

        Assert.NotSame(a, b);
        Assert.Same(b.Transform.Find("Hand")!.GameObject, limbB.target);
        Assert.Same(b.Transform.Find("Hand/Thumb"), limbB.pivot);
        Assert.Equal(2, limbB.bones.Count);
        Assert.All(limbB.bones, t => Assert.True(t.IsChildOf(b.Transform)));
        Assert.Equal(0.5f, limbB.weights[0]);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.Find("Hand")!.LocalPosition);
        EngineObject.Destroy(a);
        // The check that the object is gone comes after a step of the host, which gives Destroy
        // its chance to take effect.
        kit.Host.Step();
        Assert.True(a == null);
        // The engine's == would give null for a destroyed target, so this shows that the second
        // tree outlives the first.
        Assert.True(limbB.target != null);
    }

    /// <summary>
    /// A spawn field refers to a template without nesting it, so egg and hen may name each other; a
    /// template nested in itself, by contrast, is a cycle and fails to load.
    /// </summary>
    [Fact]
    public void ATemplateFieldHoldsTheLoadedTemplateAndDocumentsMayNameEachOther()
    {
        var kit = new ContentTestKit()
            .Add("prefabs/egg", """{ "name": "Egg", "components": [{ "type": "FxLimb", "spawn": "prefabs/hen" }] }""")
            .Add("prefabs/hen", """{ "name": "Hen", "components": [{ "type": "FxLimb", "spawn": "prefabs/egg" }] }""");

        var egg = kit.Loader.Load("prefabs/egg");
        var spawned = egg.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<FxLimb>()!.spawn!;

        Assert.Same(kit.Loader.Load("prefabs/hen"), spawned);
        var hen = spawned.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Equal("Hen", hen.Name);
        // The circle closes on the very template loaded first, not on a second compiled copy of
        // it.
        Assert.Same(egg, hen.GetComponent<FxLimb>()!.spawn);
    }

    /// <summary>
    /// The label has "#" and "prefabs/" in the middle of its text, and "Sprite:" with a capital
    /// does not match the registered kind "sprite". Neither may be resolved or reported as an
    /// unknown asset.
    /// </summary>
    [Fact]
    public void StringsThatAreNotAssetReferencesStayAsWritten()
    {
        var kit = new ContentTestKit().Add("prefabs/note",
            """{ "components": [{ "type": "FxLimb", "label": "note: #1 prefabs/x", "sprite": "Sprite:Upper" }] }""");

        var limb = kit.Loader.Load("prefabs/note").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<FxLimb>()!;

        Assert.Equal("note: #1 prefabs/x", limb.label);
        Assert.Equal("Sprite:Upper", limb.sprite);
    }

    [Fact]
    public void TheTintDefaultsWhenTheDocumentDoesNotGiveOne()
    {
        var kit = new ContentTestKit().Add("prefabs/plain", """{ "components": [{ "type": "FxLimb" }] }""");

        var go = kit.Loader.Load("prefabs/plain").Instantiate(Vector3.Zero, Quaternion.Identity);

        // A field the document leaves out keeps the value from the component's own initializer.
        Assert.Equal(Color.White, go.GetComponent<FxLimb>()!.tint);
        // The document gives no name either, so the object gets this default and not its path.
        Assert.Equal("GameObject", go.Name);
    }
}
