using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A placeable boxing glove on a spring: the first doll part to touch it in a game is punched
/// away from the glove; after that it rests until the level is reset.
/// </summary>
public sealed class Boxing : Prop
{
    /// <summary>Game seconds from the touch to the punch, while the glove shoots out.</summary>
    public const float PUNCH_DELAY = 0.03f;

    public bool canActive = true;

    /// <summary>Impulse of the punch, mass·units/s, from the glove towards the part.</summary>
    public float punchForce;

    /// <summary>The tween that shoots the glove out on its spring.</summary>
    public TweenPosition? glove;

    public Rigidbody? savedRB;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!canActive)
            return;
        var part = collision.GameObject.GetComponent<DollPart>();
        if (part == null)
            return;
        canActive = false;
        savedRB = part.rigidbody;
        if (glove != null)
        {
            glove.ResetToBeginning();
            glove.PlayForward();
        }
        Invoke(addForce, PUNCH_DELAY);
    }

    public void addForce()
    {
        // The part may have been torn off and removed in the moment before the punch.
        if (savedRB == null || savedRB.IsDestroyed)
            return;
        var from = glove != null ? glove.Transform.Position : Transform.Position;
        var d = savedRB.Transform.Position - from;
        d.Z = 0f;
        if (d.LengthSquared() > 0f)
            savedRB.AddForce(Vector3.Normalize(d) * punchForce, ForceMode.Impulse);
    }

    public void ResetBoxing()
    {
        glove?.ResetToBeginning();
        canActive = true;
    }
}
