using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Hazards;

/// <summary>A group of obstacles scattered anew over the current level's scatter area at the start of every game.</summary>
public sealed class RandomHexagon : Behaviour
{
    public void Reposition()
    {
        var level = GameController.instance?.currentLevel;
        if (level == null)
            return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.LocalPosition = new Vector3(Rng.Range(level.xBound.X, level.xBound.Y), Rng.Range(level.yBound.X, level.yBound.Y), 0f);
            child.LocalRotation = Angles.FromZDegrees(Rng.Range(0f, 360f));
        }
    }
}
