using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles.Stunt;

/// <summary>
/// Shoots the doll out along its own up direction; the cannon itself never moves. Even at no
/// power it fires with its base strength, so the shot always happens.
/// </summary>
public sealed class Canon : Vehicle
{
    /// <summary>Impulse on the doll's hip at no power, mass·units/s, 0 or more; full power adds half again.</summary>
    public float shootForce;

    /// <summary>The shot's sound.</summary>
    public AudioSource? shootAudio;

    public override void startEngine(float amount, Doll? d)
    {
        var hip = d?.getPart("Hip").rigidbody;
        if (hip != null)
            hip.AddForce(hip.Transform.Up * (shootForce * (1f + 0.5f * amount)), ForceMode.Impulse);
        if (shootAudio != null && GameSound.On && allowSound)
            shootAudio.Play();
    }
}
