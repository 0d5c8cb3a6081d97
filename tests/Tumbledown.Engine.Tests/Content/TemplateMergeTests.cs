/*
 * Checks how a document's overrides are merged into a template it nests or a base it builds on.
 * Children are matched by name and components by type; a match changes just the fields that are
 * written, and whatever has no match is appended. The Ramp and Level documents exercise nesting,
 * Skeleton and Doll0 a base. Both pairs also check that references resolve from the root of the
 * document that wrote them and that the source template keeps its values.
 */
using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

public sealed class TemplateMergeTests
{
    /// <summary>
    /// The position [50, 50] must not show up in Level, which gives both ramps a position of their
    /// own. The references "#Top" and "#" have to resolve anew in each nested copy.
    /// </summary>
    const string Ramp = """
    {
      "name": "Ramp", "position": [50, 50],
      "components": [{ "type": "FxLimb", "breakForce": 10, "hits": 1, "label": "ramp", "target": "#Top" }],
      "children": [
        { "name": "Top", "position": [0, 2], "components": [{ "type": "FxHinge", "limit": 30, "connected": "#" }] },
        { "name": "Foot", "position": [0, -2] }
      ]
    }
    """;

    /// <summary>
    /// Ramp A overrides one FxLimb field, moves Top, and adds an FxHinge and a Flag that the ramp's
    /// root does not have. Ramp B changes just its name and position, which makes it the control
    /// for the merge.
    /// </summary>
    const string Level = """
    {
      "name": "Level",
      "components": [{ "type": "FxLimb", "target": "#Ramp A/Top", "bones": ["#Ramp A", "#Ramp B/Top"] }],
      "children": [
        { "template": "prefabs/ramp", "name": "Ramp A", "position": [5, 0],
          "components": [{ "type": "FxLimb", "hits": 4 }, { "type": "FxHinge", "limit": 1 }],
          "children": [
            { "name": "Top", "position": [0, 3] },
            { "name": "Flag", "tag": "Finish" }
          ] },
        { "template": "prefabs/ramp", "name": "Ramp B", "position": [-5, 0] }
      ]
    }
    """;

    static GameObject BuildLevel()
    {
        var kit = new ContentTestKit().Add("prefabs/ramp", Ramp).Add("prefabs/level", Level);
        return kit.Loader.Load("prefabs/level").Instantiate(Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void ANestedTemplateTakesTheOverridesOfTheDocumentThatNestsIt()
    {
        var level = BuildLevel();
        var a = level.Transform.Find("Ramp A")!;
        var b = level.Transform.Find("Ramp B")!;

        var limbA = a.GetComponent<FxLimb>()!;
        // Overridden field, inherited fields, and the override's own position instead of the template's.
        Assert.Equal((4, 10f, "ramp"), (limbA.hits, limbA.breakForce, limbA.label));
        // Replaced, not added: a sum would give (55, 50, 0).
        Assert.Equal(new Vector3(5, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(0, 3, 0), a.Find("Top")!.LocalPosition);
        // The override does not mention Foot, and leaving a child out does not remove it.
        Assert.Equal(new Vector3(0, -2, 0), a.Find("Foot")!.LocalPosition);
        // A component of a type the template lacks is appended; a child of a new name too.
        Assert.Equal(1f, a.GetComponent<FxHinge>()!.limit);
        Assert.Equal("Finish", a.Find("Flag")!.GameObject.Tag);
        // Inherited children keep the template's order and new ones follow, so Flag comes last
        // although Level lists it right after Top.
        Assert.Equal(["Top", "Foot", "Flag"], Names(a));
        // The untouched copy keeps the template's values.
        Assert.Equal((1, new Vector3(0, 2, 0)), (b.GetComponent<FxLimb>()!.hits, b.Find("Top")!.LocalPosition));
        Assert.Null(b.GetComponent<FxHinge>());
    }

    [Fact]
    public void ReferencesResolveInTheTreeOfTheDocumentThatWroteThem()
    {
        var level = BuildLevel();
        var a = level.Transform.Find("Ramp A")!;
        var b = level.Transform.Find("Ramp B")!;

        // Written in the ramp: "#Top" is each copy's own Top, "#" each copy's own root.
        Assert.Same(a.Find("Top")!.GameObject, a.GetComponent<FxLimb>()!.target);
        Assert.Same(b.Find("Top")!.GameObject, b.GetComponent<FxLimb>()!.target);
        // The hinge sits on Top, yet "#" reaches the ramp's root: paths start at the document's
        // root, not at the object that carries the component.
        Assert.Same(b, b.Find("Top")!.GetComponent<FxHinge>()!.connected);
        // Written in the level: paths start at the level's root.
        var limb = level.GetComponent<FxLimb>()!;
        Assert.Same(a.Find("Top")!.GameObject, limb.target);
        // The list mixes a ramp's root with a child of the other ramp, so each entry is resolved
        // by itself and their order is kept.
        Assert.Equal([a, b.Find("Top")!], limb.bones);
    }

    /// <summary>
    /// Chest's hinge points to "#Hip", its own parent, which is written from the root down and not
    /// relative to Chest.
    /// </summary>
    const string Skeleton = """
    {
      "name": "Doll", "layer": 9,
      "components": [{ "type": "FxLimb", "label": "doll", "partner": "#Hip/Chest" }],
      "children": [
        { "name": "Hip", "components": [{ "type": "FxLimb", "breakForce": 100 }], "children": [
          { "name": "Chest", "components": [{ "type": "FxLimb", "breakForce": 200, "mood": "Calm" }, { "type": "FxHinge", "limit": 45, "connected": "#Hip" }] }
        ] }
      ]
    }
    """;

    /// <summary>
    /// Hip and Chest are repeated here to lead to the overrides below them. Tail is new, and its
    /// reference has to find Chest, an object that the base brings in.
    /// </summary>
    const string Doll0 = """
    {
      "base": "prefabs/dolls/base",
      "name": "doll0",
      "components": [{ "type": "FxLimb", "label": "doll zero" }],
      "children": [
        { "name": "Hip", "children": [
          { "name": "Chest", "components": [{ "type": "FxLimb", "mood": "Sleepy" }, { "type": "FxHinge", "limit": 60 }] },
          { "name": "Tail", "components": [{ "type": "FxHinge", "connected": "#Hip/Chest" }] }
        ] }
      ]
    }
    """;

    [Fact]
    public void ADocumentOverridesItsBaseTheSameWay()
    {
        var kit = new ContentTestKit().Add("prefabs/dolls/base", Skeleton).Add("prefabs/dolls/doll0", Doll0);

        var doll = kit.Loader.Load("prefabs/dolls/doll0").Instantiate(Vector3.Zero, Quaternion.Identity);
        // Loaded after doll0 has been merged, so anything the merge wrote into the base would
        // appear in this instance.
        var plain = kit.Loader.Load("prefabs/dolls/base").Instantiate(Vector3.Zero, Quaternion.Identity);

        var chest = doll.Transform.Find("Hip/Chest")!;
        Assert.Equal(("doll0", 9, "doll zero"), (doll.Name, doll.Layer, doll.GetComponent<FxLimb>()!.label));
        // One component with values from both documents: breakForce 200 from the base, mood Sleepy
        // from the override.
        Assert.Equal((200f, FxMood.Sleepy), (chest.GetComponent<FxLimb>()!.breakForce, chest.GetComponent<FxLimb>()!.mood));
        Assert.Equal(60f, chest.GetComponent<FxHinge>()!.limit);
        // The override sets just the hinge's limit, so the connection written in the base must
        // survive and reach the new doll's Hip.
        Assert.Same(doll.Transform.Find("Hip"), chest.GetComponent<FxHinge>()!.connected);
        Assert.Same(chest.GetComponent<FxLimb>(), doll.GetComponent<FxLimb>()!.partner);
        Assert.Same(chest, doll.Transform.Find("Hip/Tail")!.GetComponent<FxHinge>()!.connected);
        // A second hinge would mean that the override had been appended and not merged by type.
        Assert.Single(chest.GameObject.GetComponents<FxHinge>());
        // The base document itself is untouched by the documents built on it.
        var plainChest = plain.Transform.Find("Hip/Chest")!;
        Assert.Equal((FxMood.Calm, 45f), (plainChest.GetComponent<FxLimb>()!.mood, plainChest.GetComponent<FxHinge>()!.limit));
        Assert.Null(plain.Transform.Find("Hip/Tail"));
    }

    /// <summary>
    /// Lists direct children in sibling order, which lets a test check the order as well as the set
    /// of names.
    /// </summary>
    static List<string> Names(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.ChildCount; i++)
            names.Add(t.GetChild(i).GameObject.Name);
        return names;
    }
}
