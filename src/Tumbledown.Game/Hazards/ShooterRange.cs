using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// The trigger volume a shooter wakes on. Once the shooter has fired it senses nothing until it is
/// re-armed: a spent range would otherwise test every doll part lying inside it at every step.
/// </summary>
internal sealed class ShooterRange
{
    Collider? range;
    int armedLayers;

    /// <summary>Stops <paramref name="shooter"/>'s own trigger volume sensing.</summary>
    public void Disarm(Behaviour shooter)
    {
        if (range != null)
            return;
        range = shooter.GetComponent<Collider>();
        if (range == null || !range.IsTrigger)
        {
            range = null;
            return;
        }
        armedLayers = range.ContactLayers;
        range.ContactLayers = 0;
    }

    /// <summary>Gives the volume back the layers it sensed before <see cref="Disarm"/>.</summary>
    public void Arm()
    {
        if (range == null)
            return;
        if (!range.IsDestroyed)
            range.ContactLayers = armedLayers;
        range = null;
    }
}
