/*
 * Turns one rigidbody of a vehicle into a piece that scores and sounds. The vehicle first hands
 * over the sound copies with setAudioComponent, then calls setVehiclePart, which looks up the
 * joint and body and sets the break limits. After that the engine's callbacks drive it: a broken
 * joint reports to the vehicle and the score, a hard hit only plays a sound. Until setVehiclePart
 * has run, vehicle is null and both callbacks stay silent and score nothing.
 */
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles;

/// <summary>A breakable piece of a vehicle. It scores when its joint breaks and thuds on hard hits; it takes no damage.</summary>
public class VehiclePart : GroundDetector
{
    public const float MAX_ANGULAR_VELOCITY = 20f;

    public Vehicle? vehicle;
    public Joint? partJoint;
    public Rigidbody? rigidbody;
    public readonly List<SpriteRenderer> listSprite = new();
    public AudioSource? hitAudio;
    public AudioSource? crashAudio;
    /// <summary>
    /// True when the parent carries no joint, or there is no parent; losing this piece's joint
    /// stops the whole engine.
    /// </summary>
    public bool corePart;
    /// <summary>
    /// Compared with the relative speed of a collision, not with damage; a hit at exactly this
    /// speed is silent.
    /// </summary>
    public float minDamageToSound = 70f;

    /// <summary>
    /// Points for a broken joint: only a truly violent break earns more than a quarter of the
    /// piece's mass in hundreds, so an ordinary break scores 25 × mass.
    /// </summary>
    public static long breakScore(float breakingForce, float mass)
    {
        // Stays 0 up to a force of 1.1 billion. At 1.2 billion c is 10, so a piece of mass 4
        // scores (20 + 1) × 100 = 2100 instead of 100.
        float c = Math.Clamp(breakingForce / 10000000f - 110f, 0f, float.MaxValue);
        return Mathf.RoundToInt((2f * c + 0.25f * mass) * 100f);
    }

    public void setVehiclePart(float breakForce, float breakeTorque, Vehicle v)
    {
        vehicle = v;
        // Emptied first so that a second call does not list the sprites twice; direct children
        // only are searched.
        listSprite.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var sprite = t.GetChild(i).GameObject.GetComponent<SpriteRenderer>();
            if (sprite != null)
                listSprite.Add(sprite);
        }
        partJoint = GetComponent<Joint>();
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody != null)
            rigidbody.MaxAngularVelocity = MAX_ANGULAR_VELOCITY;
        if (partJoint != null)
        {
            partJoint.BreakForce = breakForce;
            partJoint.BreakTorque = breakeTorque;
        }
        // Must be judged before releaseParts moves the pieces directly under the root, since that
        // changes the parent this test reads.
        var parent = t.Parent;
        corePart = parent == null || parent.GameObject.GetComponent<Joint>() == null;
    }

    public void setAudioComponent(GameObject? audioComponent)
    {
        if (audioComponent == null)
            return;
        var t = audioComponent.Transform;
        // Found by position: child 0 is the hit sound, child 1 the crash sound. A missing child
        // leaves that sound null, and the players check for it.
        hitAudio = t.ChildCount > 0 ? t.GetChild(0).GameObject.GetComponent<AudioSource>() : null;
        crashAudio = t.ChildCount > 1 ? t.GetChild(1).GameObject.GetComponent<AudioSource>() : null;
    }

    public void ChangePitch(float pitch)
    {
        if (hitAudio != null)
            hitAudio.Pitch = pitch;
        if (crashAudio != null)
            crashAudio.Pitch = pitch;
    }

    public void setColor(Color c)
    {
        foreach (var sprite in listSprite)
            sprite.Color = c;
    }

    bool soundAllowed => vehicle != null && vehicle.allowSound && GameSound.On;

    protected override void OnJointBreak(float breakForce)
    {
        if (vehicle == null)
            return;
        if (corePart)
            vehicle.stopEngine();
        vehicle.totalBreaks++;
        GameParticlesManager.instance?.showGearParticle(Transform.Position);
        var gc = GameController.instance;
        // A piece without a body counts as mass 0, so an ordinary break of it adds 0 points.
        if (gc != null)
            gc.score.addScore(breakScore(breakForce, rigidbody != null ? rigidbody.Mass : 0f), SCORE_TYPE.VEHICLE);
        if (soundAllowed && crashAudio != null)
            crashAudio.Play();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (collision.RelativeVelocity.Length() > minDamageToSound && soundAllowed && hitAudio != null)
            hitAudio.Play();
    }
}
