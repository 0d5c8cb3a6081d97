using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// Drops meteors from random points of a horizontal line while a game is being played. Each of its
/// timers keeps its own period; their first drop comes a second after the shower starts.
/// </summary>
public sealed class MeteorShower : Behaviour, IRestartsWithEachGame
{
    public const float FIRST_DROP = 1f;
    public const float MIN_PERIOD = 0.25f;
    public const float MAX_PERIOD = 0.75f;
    public const float MIN_SCALE = 0.75f;
    public const float MAX_SCALE = 1f;

    public Template? meteorPrefab;

    /// <summary>Left end of the drop line, units from the shower along x (usually negative).</summary>
    public float boundLeft;

    /// <summary>Right end of the drop line, units from the shower along x.</summary>
    public float boundRight;

    /// <summary>Independent drop timers.</summary>
    public int numSpawn;

    bool restarted;

    protected override void Start()
    {
        if (!restarted)
            Arm();
    }

    public void RestartForTheGame()
    {
        restarted = true;
        Arm();
    }

    void Arm()
    {
        CancelInvoke();
        for (int i = 0; i < numSpawn; i++)
            InvokeRepeating(spawnMeteor, FIRST_DROP, Rng.Range(MIN_PERIOD, MAX_PERIOD));
    }

    public void spawnMeteor()
    {
        var gc = GameController.instance;
        if (gc == null || gc.State != GAMESTATE.SIMULATING || meteorPrefab == null)
            return;
        var at = new Vector3(Transform.Position.X + Rng.Range(boundLeft, boundRight), Transform.Position.Y, 0f);
        var meteor = meteorPrefab.Instantiate(at, Quaternion.Identity);
        meteor.Transform.LocalScale = Vector3.One * Rng.Range(MIN_SCALE, MAX_SCALE);
        // Shapes are built from the scale they had when made; this one has just shrunk.
        if (meteor.GetComponent<CircleCollider>() is { } disc)
            disc.Radius = disc.Radius;
    }
}
