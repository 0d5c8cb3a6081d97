using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Vehicles.Kits;

/// <summary>The missile kit: pressed, it climbs with the doll for a while, lets go and explodes (silently).</summary>
public sealed class Missile : Kit
{
    /// <summary>Factor on the blast force the missile's own body receives.</summary>
    public const float SELF_BLAST_SCALE = 5f;
    public const float SHAKE_STRENGTH = 1f;

    /// <summary>The exhaust trail, shown from the launch on.</summary>
    public TrailRenderer? trailRenderer;

    /// <summary>Seconds of game time the missile pushes, more than 0.</summary>
    public float launchDuration;

    /// <summary>Upward force while it pushes, mass·units/s², scaled by the time scale; 0 or more.</summary>
    public float launchForce;

    /// <summary>Impulse per unit of distance from the missile, mass·units/s per unit; 0 or more.</summary>
    public float blowForce;

    /// <summary>Reach of the blast, units, more than 0.</summary>
    public float blowRadius;

    /// <summary>Seconds of game time the camera shakes, 0 or more.</summary>
    public float shakeDuration;

    readonly List<Collider> overlaps = new();
    bool blown;

    public override int useKit()
    {
        useCount -= 1;
        StartCoroutine(launch());
        return useCount;
    }

    IEnumerator launch()
    {
        if (trailRenderer != null)
        {
            // The kit was carried from its spawn point onto the doll; start the smoke where it is now.
            trailRenderer.Clear();
            trailRenderer.GameObject.SetActive(true);
            trailRenderer.Enabled = true;
        }
        float elapsed = 0f;
        while (elapsed < launchDuration)
        {
            // Thrust follows the time scale, so a missile fired in slow motion climbs more weakly.
            rigidbody?.AddForce(Vector3.UnitY * (launchForce * Time.TimeScale), ForceMode.Force);
            elapsed += Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        Detach();
        BlowUp();
    }

    public void BlowUp()
    {
        if (blown)
            return;
        blown = true;
        StopAllCoroutines();
        var center = Transform.Position;
        Blast.PushByOffset(center, blowRadius, blowForce, overlaps);
        rigidbody?.AddExplosionForce(SELF_BLAST_SCALE * blowForce, center, blowRadius);
        Blast.Shake(shakeDuration, SHAKE_STRENGTH);
        Blast.Particles(center);
        GameController.instance?.useKitButton?.SetActive(false);
        Destroy(GameObject);
    }
}
