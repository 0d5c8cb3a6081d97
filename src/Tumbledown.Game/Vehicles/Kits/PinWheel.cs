using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Vehicles.Kits;

/// <summary>The pin wheel kit: each use spins its fan and lifts the doll for a while; it stays on the doll.</summary>
public sealed class PinWheel : Kit
{
    /// <summary>Turn of the fan while it pushes, degrees per second (clockwise).</summary>
    public const float FAN_SPIN = 1440f;

    /// <summary>The spinning fan, shown while it pushes.</summary>
    public GameObject? fan;

    /// <summary>Seconds of game time one use pushes, more than 0.</summary>
    public float launchDuration;

    /// <summary>Upward force while it pushes, mass·units/s², scaled by the time scale; 0 or more.</summary>
    public float launchForce;

    public override int useKit()
    {
        if (useCount > 0)
        {
            StopAllCoroutines();
            StartCoroutine(lift());
            useCount -= 1;
        }
        return useCount;
    }

    protected override void Update()
    {
        if (fan != null && fan.ActiveSelf)
            fan.Transform.RotateZ(-FAN_SPIN * Time.DeltaTime);
    }

    IEnumerator lift()
    {
        if (fan != null)
            fan.SetActive(true);
        float elapsed = 0f;
        while (elapsed < launchDuration)
        {
            rigidbody?.AddForce(Vector3.UnitY * (launchForce * Time.TimeScale), ForceMode.Force);
            elapsed += Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        if (fan != null)
            fan.SetActive(false);
    }
}
