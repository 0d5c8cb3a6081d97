using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Hazards;

/// <summary>A falling meteor: it blows up at its first touch of anything, however soft.</summary>
public sealed class Meteor : Explosive
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var particles = GameParticlesManager.instance ?? FindObjectOfType<GameParticlesManager>();
        particles?.showMeteorParticle(Transform.Position);
        BlowUp();
    }
}
