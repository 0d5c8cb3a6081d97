using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Ragdoll;

/// <summary>
/// Holds the doll in a pose before the launch. Pose i of family F is the state "F" + i; the
/// postures come from <see cref="PoseLibrary"/> and are laid onto the part transforms, which
/// the still-kinematic bodies follow. The launch switches it off and physics takes over.
/// </summary>
public sealed class DollAnima : Behaviour
{
    /// <summary>The pose player: this component itself, which lays the stored angles on the parts.</summary>
    public DollAnima? anima;

    /// <summary>Pose-family name → number of poses in it.</summary>
    public readonly Dictionary<string, int> poseDictionary = new(StringComparer.Ordinal);

    /// <summary>The state last played, "NoVehicle2" and so on; empty before the first.</summary>
    public string playingState = "";

    protected override void Awake()
    {
        anima = this;
        poseDictionary["NoVehicle"] = 3;
        poseDictionary["Bicycle"] = 1;
        poseDictionary["Ball"] = 2;
        poseDictionary["SportBike"] = 3;
        poseDictionary["Cannon"] = 1;
        poseDictionary["FashionCar"] = 3;
        poseDictionary["ArmoredCar"] = 3;
        poseDictionary["UFO"] = 3;
        poseDictionary["SchoolBus"] = 3;
        poseDictionary["Motorbike"] = 2;
        poseDictionary["OldCar"] = 2;
        poseDictionary["FireworksMissile"] = 2;
    }

    public void playPose(string poseName, int index)
    {
        playingState = poseName + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A doll spawned before any vehicle was chosen has no family yet: it keeps its built posture.
        if (!Enabled || poseName.Length == 0)
            return;
        var pose = PoseLibrary.Get(poseName, index);
        if (pose == null)
        {
            Log.Warning($"pose {playingState} is not authored; the doll keeps its posture");
            return;
        }
        Apply(pose);
    }

    public bool checkHasPose(string poseName, int index)
    {
        if (poseDictionary.TryGetValue(poseName, out int count))
            return index >= 0 && index < count;
        Log.Info("no pose name!");
        return false;
    }

    public int getMaxPose(string poseName) => poseDictionary.TryGetValue(poseName, out int count) ? count : -1;

    public void disable() => Enabled = false;

    void Apply(Pose pose)
    {
        var root = Transform;
        foreach (var part in pose.angles)
        {
            var t = FindPart(root, part.Key);
            if (t != null)
                t.LocalRotationZ = part.Value;
        }
        var hip = FindPart(root, "Hip");
        if (hip != null)
            hip.LocalPosition = new Vector3(pose.hip, hip.LocalPosition.Z);
    }

    /// <summary>Parts nest (Hip/Spine/Chest/Head), so the search goes down the whole tree.</summary>
    static Transform? FindPart(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name)
                return child;
            var deeper = FindPart(child, name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }
}
