using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles.Kits;

/// <summary>The pieces every blast of a kit or an explosive shares.</summary>
internal static class Blast
{
    /// <summary>
    /// Pushes every body with a collider inside the circle by its collider's offset from the centre
    /// times <paramref name="scale"/>. The offset is deliberately not normalised: a kit's blast throws
    /// what sits at its rim hardest.
    /// </summary>
    public static void PushByOffset(Vector3 center, float radius, float scale, List<Collider> scratch)
    {
        scratch.Clear();
        Physics.OverlapCircle(center, radius, scratch);
        foreach (var c in scratch)
        {
            var body = c.AttachedRigidbody;
            if (body == null)
                continue;
            body.AddForce((c.Transform.Position - center) * scale, ForceMode.Impulse);
        }
        scratch.Clear();
    }

    /// <summary>The one camera of the gameplay scene shakes; the shake runs on the camera, so it outlives the blast's object.</summary>
    public static void Shake(float duration, float strength)
    {
        var camera = EngineObject.FindObjectOfType<IngameCamera>();
        camera?.Shake(duration, strength);
    }

    public static void Particles(Vector3 position) => GameParticlesManager.instance?.showExplodeParticle(position);

    /// <summary>The scene's shared explosion source when there is one, otherwise <paramref name="own"/>.</summary>
    public static AudioSource? SharedAudio(AudioSource? own) => GameController.instance?.explodeAudio ?? own;

    public static void Sound(AudioSource? source, AudioClip? clip)
    {
        if (GameSound.On && source != null && clip != null)
            source.PlayOneShot(clip);
    }
}
