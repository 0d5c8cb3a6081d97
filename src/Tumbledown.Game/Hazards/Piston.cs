using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A ram that strokes back and forth along its own down axis forever: extend, pause, retract,
/// extend again. Each stroke ends at the first physics step whose travel reaches the stroke length.
/// </summary>
public sealed class Piston : Behaviour, IRestartsWithEachGame
{
    /// <summary>
    /// Travel that still counts as having reached the stroke length: the steps' float sums fall a
    /// hair short of an exact stroke, which would add one step to it.
    /// </summary>
    public const float STROKE_TOLERANCE = 1e-4f;

    /// <summary>The kinematic body that moves; it starts each cycle at its local origin.</summary>
    public Rigidbody? mover;

    /// <summary>Stroke length, units.</summary>
    public float amount;

    /// <summary>Seconds per stroke.</summary>
    public float time;

    /// <summary>Pause at full extension, game seconds.</summary>
    public float delay;

    /// <summary>Units per second, amount ÷ time; worked out at start.</summary>
    public float speed;

    /// <summary>Draw time in [0.3, 0.65] and delay in [0, 0.12] at start, so neighbouring pistons fall out of step.</summary>
    public bool random;

    bool restarted;

    protected override void Start()
    {
        if (!restarted)
            Begin();
    }

    public void RestartForTheGame()
    {
        restarted = true;
        Begin();
        // Back at the start of its stroke at once, as it was built, rather than swept there in a step.
        if (mover != null)
        {
            mover.Transform.LocalPosition = Vector3.Zero;
            mover.PlaceAtTransformAtRest();
        }
    }

    void Begin()
    {
        if (random)
        {
            time = Rng.Range(0.3f, 0.65f);
            delay = Rng.Range(0f, 0.12f);
        }
        speed = amount / time;
        StopAllCoroutines();
        StartCoroutine(coroMove());
    }

    public IEnumerator coroMove()
    {
        if (mover == null)
            yield break;
        var pause = new WaitForSeconds(delay);
        mover.Transform.LocalPosition = Vector3.Zero;
        yield return WaitForFixedUpdate.Instance;
        while (true)
        {
            // Extend along the down axis, pause, retract along the up axis; no pause after retracting.
            float travelled = Move(-1f);
            while (travelled < amount - STROKE_TOLERANCE)
            {
                yield return WaitForFixedUpdate.Instance;
                travelled += Move(-1f);
            }
            yield return pause;
            yield return WaitForFixedUpdate.Instance;
            travelled = Move(1f);
            while (travelled < amount - STROKE_TOLERANCE)
            {
                yield return WaitForFixedUpdate.Instance;
                travelled += Move(1f);
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>One physics step's move along the mover's up axis times <paramref name="sign"/>; the distance moved.</summary>
    float Move(float sign)
    {
        float step = speed * Time.FixedDeltaTime;
        mover!.MovePosition(mover.Position + mover.Transform.Up * (sign * step));
        return MathF.Abs(step);
    }
}
