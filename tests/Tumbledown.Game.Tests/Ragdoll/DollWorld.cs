/*
 * Gives the doll tests a running headless game and short ways to fill it. A test creates one
 * DollWorld, adds the floor, doll or vehicle it needs, and then steps Host to let them start and
 * move. The helpers that place objects do not step; Simulating steps once. Host is taken from
 * Driver, so both act on the same game.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Tests.Ragdoll;

/// <summary>A headless runtime with the game's content: a flat floor marked as ground and the shipped templates.</summary>
public sealed class DollWorld
{
    public DollWorld(int seed = 1)
    {
        Driver = TestContent.Driver(seed);
        Host = Driver.Host;
    }

    public GameDriver Driver { get; }

    public HeadlessHost Host { get; }

    public Template Load(string path) => Driver.Loader.Load(path);

    /// <summary>A game state machine, started, in the simulating state so the score takes points.</summary>
    public GameController Simulating()
    {
        var gc = new GameObject("GameController").AddComponent<GameController>();
        Host.Step();
        // Set after the step, so that the controller has already started when it enters this
        // state.
        gc.State = GAMESTATE.SIMULATING;
        return gc;
    }

    /// <summary>
    /// Ground is marked twice, by layer and by the Ground component. The edge runs halfWidth to
    /// both sides of x 0, 800 units in total by default.
    /// </summary>
    public GameObject Floor(float y = 0f, float halfWidth = 400f)
    {
        var floor = new GameObject("Floor") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, y, 0f);
        var edge = floor.AddComponent<EdgeCollider>();
        edge.Points = [new Vector2(-halfWidth, 0f), new Vector2(halfWidth, 0f)];
        floor.AddComponent<Ground>();
        return floor;
    }

    public GameObject Wall(float x, float height = 30f)
    {
        var wall = new GameObject("Wall") { Layer = LayerMask.NameToLayer("Ground") };
        // Raised by half its height so that the wall stands on y 0: a height of 30 puts the centre
        // at 15 and the box from 0 to 30.
        wall.Transform.Position = new Vector3(x, height / 2f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, height);
        return wall;
    }

    public Doll Doll(Vector3 at)
    {
        var go = Load("prefabs/dolls/doll0").Instantiate(at, Quaternion.Identity);
        go.Name = "Doll";
        return go.GetComponent<Doll>()!;
    }

    public Vehicle Vehicle(string name, Vector3 at)
    {
        var go = Load("prefabs/vehicles/" + name).Instantiate(at, Quaternion.Identity);
        go.Name = "Vehicle";
        return go.GetComponent<Vehicle>()!;
    }

    /// <summary>Links parent detectors to child detectors, as the game does when it spawns a body.</summary>
    public static void Link(GameObject root)
    {
        // Looks at the direct parent alone: a detector whose parent carries none stays unlinked,
        // even if a grandparent has one. Call it once per body, as a second call runs AddLink
        // again for the same pairs.
        foreach (var gd in root.GetComponentsInChildren<GroundDetector>())
        {
            var parent = gd.Transform.Parent;
            var up = parent?.GameObject.GetComponent<GroundDetector>();
            up?.AddLink(gd);
        }
    }
}
